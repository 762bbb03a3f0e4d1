#version 330

// Every draw of one mesh in one instanced call: the mesh per vertex, then per instance the world
// matrix's first three columns, the tint and the emission, read with a divisor of 1.
layout(location = 0) in vec3 a_position;
layout(location = 1) in vec3 a_normal;
layout(location = 2) in vec4 i_column0;
layout(location = 3) in vec4 i_column1;
layout(location = 4) in vec4 i_column2;
layout(location = 5) in vec4 i_color;
layout(location = 6) in vec4 i_emission;

uniform mat4 u_viewProjection;

out vec3 v_normal;
flat out vec4 v_color;
flat out vec3 v_emission;

void main()
{
    vec4 p = vec4(a_position, 1.0);
    vec3 world = vec3(dot(i_column0, p), dot(i_column1, p), dot(i_column2, p));

    // Normals go through the inverse transpose so scaled objects still shade right: the rows of
    // the cofactor matrix, the determinant's sign standing in for its division, as the fragment
    // normalizes anyway. A flattened object keeps the normals it can still show.
    vec3 r0 = vec3(i_column0.x, i_column1.x, i_column2.x);
    vec3 r1 = vec3(i_column0.y, i_column1.y, i_column2.y);
    vec3 r2 = vec3(i_column0.z, i_column1.z, i_column2.z);
    vec3 c0 = cross(r1, r2);
    vec3 c1 = cross(r2, r0);
    vec3 c2 = cross(r0, r1);
    vec3 n = (a_normal.x * c0 + a_normal.y * c1 + a_normal.z * c2) * (dot(r0, c0) < 0.0 ? -1.0 : 1.0);
    v_normal = dot(n, n) > 1e-20 ? n : a_normal;

    v_color = i_color;
    v_emission = i_emission.rgb;
    gl_Position = u_viewProjection * vec4(world, 1.0);
}
