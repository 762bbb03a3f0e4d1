#version 330

in vec2 v_uv;
in vec4 v_color;
flat in float v_slot;

uniform sampler2D u_textures[8];

out vec4 o_color;

// GLSL 330 indexes sampler arrays only by constants, hence the chain; a negative slot is a solid quad.
vec4 slotTexel(float slot, vec2 uv)
{
    if (slot < -0.5) return vec4(1.0);
    if (slot < 0.5) return texture(u_textures[0], uv);
    if (slot < 1.5) return texture(u_textures[1], uv);
    if (slot < 2.5) return texture(u_textures[2], uv);
    if (slot < 3.5) return texture(u_textures[3], uv);
    if (slot < 4.5) return texture(u_textures[4], uv);
    if (slot < 5.5) return texture(u_textures[5], uv);
    if (slot < 6.5) return texture(u_textures[6], uv);
    return texture(u_textures[7], uv);
}

void main()
{
    o_color = slotTexel(v_slot, v_uv) * vec4(v_color.rgb * v_color.a, v_color.a);
}
