#version 330
in vec3 fragPosition;

uniform vec4 colDiffuse;
uniform vec3 lightDirection;
uniform vec3 lightColor;
uniform vec3 skyColor;
uniform vec3 cameraPosition;
uniform float time;
uniform vec4 _Deformation;

out vec4 finalColor;

void main()
{
    // The ripples' slopes, worked out here for every pixel, so the far sea that has few vertices is lit as finely
    // as the near water; a short, quick ripple on top catches the sun.
    vec2 p = fragPosition.xz;
    float k = _Deformation.y;
    float w = _Deformation.z;
    float a1 = p.x * k + time * w;
    float a2 = (p.x * 0.4 + p.y * 0.9) * k * 1.7 - time * w * 1.3;
    float a3 = (p.y - p.x * 0.7) * k * 2.9 + time * w * 0.7;
    float a4 = (p.x * 0.8 - p.y * 0.6) * 2.3 + time * 2.1;
    float c1 = cos(a1);
    float c2 = 0.6 * cos(a2);
    float c3 = 0.35 * cos(a3);
    float c4 = 0.025 * cos(a4);
    vec2 slope = _Deformation.x * k * vec2(c1 + c2 * 0.68 - c3 * 2.03, c2 * 1.53 + c3 * 2.9) + c4 * vec2(1.84, -1.38);
    vec3 n = normalize(vec3(-slope.x, 1.0, -slope.y));
    float height = sin(a1) + 0.6 * sin(a2) + 0.35 * sin(a3);

    vec3 toEye = normalize(cameraPosition - fragPosition);
    vec3 toLight = -normalize(lightDirection);
    float facing = max(dot(n, toEye), 0.0);
    float fresnel = pow(1.0 - facing, 4.0);
    vec3 body = colDiffuse.rgb * (0.45 + 0.55 * max(dot(n, toLight), 0.0));
    // Looking across the water towards the horizon it mirrors the sky.
    vec3 color = mix(body, skyColor * 0.95, clamp(0.06 + fresnel * 0.9, 0.0, 0.92));
    vec3 mirrored = reflect(-toLight, n);
    float sun = max(dot(mirrored, toEye), 0.0);
    color += lightColor * (pow(sun, 180.0) * 2.2 + pow(sun, 24.0) * 0.12);
    // Foam on the highest crests, broken up so it reads as patches.
    float crest = smoothstep(1.05, 1.55, height);
    float patches = smoothstep(0.1, 0.75, sin(p.x * 1.9 + time * 0.6) * sin(p.y * 2.3 - time * 0.4) + 0.35);
    color = mix(color, vec3(0.93, 0.97, 1.0), crest * patches * 0.75);
    float distance = length(fragPosition - cameraPosition);
    float fog = clamp((distance - 80.0) / 320.0, 0.0, 1.0);
    finalColor = vec4(mix(color, skyColor, fog), 1.0);
}
