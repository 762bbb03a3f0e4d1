#version 330

// A sprite: the unit quad (-0.5..0.5 on XY) placed by its world matrix.
layout(location = 0) in vec3 a_position;
layout(location = 1) in vec2 a_uv;

uniform mat4 u_modelViewProjection;

out vec2 v_uv;
out vec2 v_local;

void main()
{
    v_uv = a_uv;
    v_local = a_position.xy;
    gl_Position = u_modelViewProjection * vec4(a_position, 1.0);
}
