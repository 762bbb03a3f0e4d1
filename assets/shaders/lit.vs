#version 330

// One lit mesh: our matrices arrive ready for column vectors, the depth already mapped to -1..1.
layout(location = 0) in vec3 a_position;
layout(location = 1) in vec3 a_normal;

uniform mat4 u_model;
uniform mat4 u_normalMatrix;
uniform mat4 u_viewProjection;

out vec3 v_normal;

void main()
{
    vec4 world = u_model * vec4(a_position, 1.0);
    v_normal = mat3(u_normalMatrix) * a_normal;
    gl_Position = u_viewProjection * world;
}
