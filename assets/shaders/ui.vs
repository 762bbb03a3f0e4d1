#version 330

// Screen-space quads in window pixels from the top-left, each naming its texture slot.
layout(location = 0) in vec2 a_position;
layout(location = 1) in vec2 a_uv;
layout(location = 2) in vec4 a_color;
layout(location = 3) in float a_slot;

uniform vec2 u_screenSize;

out vec2 v_uv;
out vec4 v_color;
flat out float v_slot;

void main()
{
    v_uv = a_uv;
    v_color = a_color;
    v_slot = a_slot;
    gl_Position = vec4(a_position.x / u_screenSize.x * 2.0 - 1.0, 1.0 - a_position.y / u_screenSize.y * 2.0, 0.0, 1.0);
}
