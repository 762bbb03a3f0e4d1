#version 330

in vec2 v_uv;
in vec4 v_color;

uniform sampler2D u_texture;

out vec4 o_color;

void main()
{
    o_color = texture(u_texture, v_uv) * vec4(v_color.rgb * v_color.a, v_color.a);
}
