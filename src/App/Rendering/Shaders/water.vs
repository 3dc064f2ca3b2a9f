#version 330
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;

uniform mat4 mvp;
uniform mat4 matModel;
uniform float time;
// x: height of the ripples, y: ripples per metre (radians), z: their speed (radians per second).
uniform vec4 _Deformation;

out vec3 fragPosition;
out vec2 fragTexCoord;

// The same ripples as the game's WaterRipple, so craft ride what is drawn.
float ripple(vec2 p)
{
    float k = _Deformation.y;
    float w = _Deformation.z;
    return sin(p.x * k + time * w) + 0.6 * sin((p.x * 0.4 + p.y * 0.9) * k * 1.7 - time * w * 1.3)
         + 0.35 * sin((p.y - p.x * 0.7) * k * 2.9 + time * w * 0.7);
}

void main()
{
    vec3 local = vertexPosition;
    vec3 world = vec3(matModel * vec4(local, 1.0));
    local.y += _Deformation.x * ripple(world.xz);
    fragPosition = vec3(matModel * vec4(local, 1.0));
    fragTexCoord = vertexTexCoord;
    gl_Position = mvp * vec4(local, 1.0);
}
