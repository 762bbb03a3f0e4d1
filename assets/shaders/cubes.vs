#version 330

// The cube field in one instanced draw: the mesh per vertex, then one 32-byte record per
// instance (position, color, grade, height), read with a divisor of 1.
layout(location = 0) in vec3 a_position;
layout(location = 1) in vec3 a_normal;
layout(location = 2) in vec3 i_position;
layout(location = 3) in vec3 i_color;
layout(location = 4) in float i_grade;
layout(location = 5) in float i_height;

uniform mat4 u_viewProjection;
uniform vec3 u_origin;

out vec3 v_normal;
out vec3 v_color;
out vec3 v_local;

void main()
{
    vec3 p = a_position;
    // The extra height lifts the top face; the bottom stays on the ground.
    if (p.y > 0.0)
    {
        p.y += i_height;
    }

    v_normal = a_normal;
    // The grade steps the brightness of a tile variant; the record's color stays the owner's.
    v_color = i_color * i_grade;
    v_local = a_position;
    gl_Position = u_viewProjection * vec4(u_origin + i_position + p, 1.0);
}
