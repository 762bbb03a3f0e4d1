#version 330

in vec2 v_uv;
in vec4 v_color;
flat in float v_slot;

uniform sampler2D u_textures[2];

out vec4 o_color;

// One texture of the call's two (GLSL 330 indexes sampler arrays only by constants); a negative slot is a solid quad.
vec4 slotTexel(float slot, vec2 uv)
{
    if (slot < -0.5) return vec4(1.0);
    if (slot < 0.5) return texture(u_textures[0], uv);
    return texture(u_textures[1], uv);
}

void main()
{
    o_color = slotTexel(v_slot, v_uv) * vec4(v_color.rgb * v_color.a, v_color.a);
}
