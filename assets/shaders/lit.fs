#version 330

in vec3 v_normal;
flat in vec4 v_color;
flat in vec3 v_emission;

uniform vec3 u_lightDirection;
uniform vec3 u_lightColor;
uniform vec3 u_ambientSky;
uniform vec3 u_ambientGround;

out vec4 o_color;

void main()
{
    vec3 n = normalize(v_normal);
    // Sky from above, ground bounce from below, one sun: enough to tell every facet apart.
    vec3 ambient = mix(u_ambientGround, u_ambientSky, n.y * 0.5 + 0.5);
    float sun = max(dot(n, -u_lightDirection), 0.0);
    vec3 rgb = v_color.rgb * (ambient + u_lightColor * sun) + v_emission;
    o_color = vec4(rgb * v_color.a, v_color.a);
}
