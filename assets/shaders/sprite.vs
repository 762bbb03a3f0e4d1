#version 330

// Sprites of one batch: corners already placed in the world, each with its tint, shown arc and
// texture slot.
layout(location = 0) in vec3 a_position;
layout(location = 1) in vec2 a_uv;
layout(location = 2) in vec4 a_color;
layout(location = 3) in float a_arc;
layout(location = 4) in float a_slot;

uniform mat4 u_viewProjection;

out vec2 v_uv;
flat out vec4 v_color;
flat out float v_arc;
flat out float v_slot;

void main()
{
    v_uv = a_uv;
    v_color = a_color;
    v_arc = a_arc;
    v_slot = a_slot;
    gl_Position = u_viewProjection * vec4(a_position, 1.0);
}
