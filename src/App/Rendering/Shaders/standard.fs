#version 330
in vec3 fragPosition;
in vec3 fragNormal;
in vec2 fragTexCoord;

uniform vec4 colDiffuse;
uniform vec3 lightDirection;
uniform vec3 lightColor;
uniform vec3 skyColor;
uniform vec3 cameraPosition;
uniform int hasNormals;

out vec4 finalColor;

void main()
{
    // Meshes without normals are shaded by their faces.
    vec3 faceNormal = normalize(cross(dFdx(fragPosition), dFdy(fragPosition)));
    vec3 n = hasNormals == 1 ? normalize(fragNormal) : faceNormal;
    vec3 toLight = -normalize(lightDirection);
    float diffuse = max(dot(n, toLight), 0.0);
    vec3 ambient = mix(vec3(0.25, 0.22, 0.2), skyColor * 0.6, n.y * 0.5 + 0.5);
    vec3 toEye = normalize(cameraPosition - fragPosition);
    float shine = pow(max(dot(reflect(-toLight, n), toEye), 0.0), 32.0) * step(0.0, diffuse);
    vec3 color = colDiffuse.rgb * (ambient + lightColor * diffuse) + lightColor * shine * 0.3;
    float distance = length(fragPosition - cameraPosition);
    float fog = clamp((distance - 60.0) / 240.0, 0.0, 1.0);
    finalColor = vec4(mix(color, skyColor, fog), colDiffuse.a);
}
