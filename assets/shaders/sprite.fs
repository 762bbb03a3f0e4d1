#version 330

in vec2 v_uv;
flat in vec4 v_color;
flat in float v_arc;
flat in float v_slot;

uniform sampler2D u_textures[2];

out vec4 o_color;

// One texture of the call's two (GLSL 330 indexes sampler arrays only by constants); a negative slot is no texture.
vec4 slotTexel(float slot, vec2 uv)
{
    if (slot < -0.5) return vec4(1.0);
    if (slot < 0.5) return texture(u_textures[0], uv);
    return texture(u_textures[1], uv);
}

void main()
{
    // Radial mask: only the first v_arc degrees, clockwise from the top, are shown. The quad's
    // own point (-0.5..0.5, y up) comes from its texture coordinates (v down).
    if (v_arc < 360.0)
    {
        vec2 local = vec2(v_uv.x - 0.5, 0.5 - v_uv.y);
        float angle = degrees(atan(local.x, local.y));
        if (angle < 0.0)
        {
            angle += 360.0;
        }

        if (angle > v_arc)
        {
            discard;
        }
    }

    // Textures are premultiplied on upload; the tint is premultiplied here.
    o_color = slotTexel(v_slot, v_uv) * vec4(v_color.rgb * v_color.a, v_color.a);
}
