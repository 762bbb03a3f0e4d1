#version 330

in vec3 v_normal;
in vec3 v_color;
in vec3 v_local;

uniform vec3 u_lightDirection;
uniform vec3 u_lightColor;
uniform vec3 u_ambientSky;
uniform vec3 u_ambientGround;

out vec4 o_color;

void main()
{
    vec3 n = normalize(v_normal);
    vec3 ambient = mix(u_ambientGround, u_ambientSky, n.y * 0.5 + 0.5);
    float sun = max(dot(n, -u_lightDirection), 0.0);
    vec3 rgb = v_color * (ambient + u_lightColor * sun);

    // A soft bevel: darken toward the face's rim so neighbouring cubes read as separate tiles.
    vec3 a = abs(v_local) * (1.0 - abs(n));
    float rim = max(max(a.x, a.y), a.z);
    float w = max(fwidth(rim), 1e-4);
    float edge = smoothstep(0.40 - w, 0.5, rim);
    rgb *= 1.0 - 0.28 * edge;

    o_color = vec4(rgb, 1.0);
}
