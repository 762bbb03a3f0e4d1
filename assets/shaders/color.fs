#version 330

in vec4 v_color;

out vec4 o_color;

void main()
{
    o_color = vec4(v_color.rgb * v_color.a, v_color.a);
}
