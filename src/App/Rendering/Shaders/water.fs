#version 330
in vec3 fragPosition;

uniform vec4 colDiffuse;
uniform vec3 lightDirection;
uniform vec3 lightColor;
uniform vec3 skyColor;
uniform vec3 cameraPosition;

out vec4 finalColor;

void main()
{
    // The surface moves on the processor and in the vertex shader, so its normal comes from the moved positions.
    vec3 n = normalize(cross(dFdx(fragPosition), dFdy(fragPosition)));
    if (n.y < 0.0) n = -n;
    vec3 toEye = normalize(cameraPosition - fragPosition);
    vec3 toLight = -normalize(lightDirection);
    float fresnel = pow(1.0 - max(dot(n, toEye), 0.0), 3.0);
    vec3 deep = colDiffuse.rgb * (0.35 + 0.65 * max(dot(n, toLight), 0.0));
    vec3 color = mix(deep, skyColor, clamp(0.15 + fresnel * 0.7, 0.0, 0.85));
    float glint = pow(max(dot(reflect(-toLight, n), toEye), 0.0), 80.0);
    color += lightColor * glint * 0.8;
    float distance = length(fragPosition - cameraPosition);
    float fog = clamp((distance - 80.0) / 320.0, 0.0, 1.0);
    finalColor = vec4(mix(color, skyColor, fog), 1.0);
}
