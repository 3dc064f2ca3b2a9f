#version 330
in vec3 fragPosition;
in vec3 fragNormal;

uniform vec4 colDiffuse;
uniform vec3 cameraPosition;
uniform float time;

out vec4 finalColor;

// Unlit and bright, whatever the sun does, with a rim and a slow pulse: a thing to steer for.
void main()
{
    vec3 toEye = normalize(cameraPosition - fragPosition);
    float rim = pow(1.0 - abs(dot(normalize(fragNormal), toEye)), 2.0);
    float pulse = 0.85 + 0.15 * sin(time * 4.0);
    finalColor = vec4(mix(colDiffuse.rgb * pulse, vec3(1.0), rim * 0.6), 1.0);
}
