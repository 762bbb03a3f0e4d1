#version 330

// Trails, lines and billboards in one strip: world positions with a color per vertex (four bytes).
layout(location = 0) in vec3 a_position;
layout(location = 1) in vec4 a_color;

uniform mat4 u_viewProjection;

out vec4 v_color;

void main()
{
    v_color = a_color;
    gl_Position = u_viewProjection * vec4(a_position, 1.0);
}
