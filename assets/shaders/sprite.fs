#version 330

in vec2 v_uv;
in vec2 v_local;

uniform sampler2D u_texture;
uniform vec4 u_color;
uniform float u_arc;

out vec4 o_color;

void main()
{
    // Radial mask: only the first u_arc degrees, clockwise from the top, are shown.
    if (u_arc < 360.0)
    {
        float angle = degrees(atan(v_local.x, v_local.y));
        if (angle < 0.0)
        {
            angle += 360.0;
        }

        if (angle > u_arc)
        {
            discard;
        }
    }

    // Textures are premultiplied on upload; the tint is premultiplied here.
    o_color = texture(u_texture, v_uv) * vec4(u_color.rgb * u_color.a, u_color.a);
}
