using System.Numerics;
using HueSiege.Cubes;
using HueSiege.Units;

namespace HueSiege.Levels;

/// <summary>The world box a level is played in: every cube of its field and every unit, tower tops included.</summary>
public static class LevelBounds
{
    /// <summary>How far a tower's top (its ring and health bar anchor) rises above its placement.</summary>
    public const float TOWER_TOP = 2.6f;

    /// <summary>Half a cube, plus room for a cube jumping when it is painted.</summary>
    public const float CUBE_HALF = 0.5f;

    public const float CUBE_JUMP = 0.6f;

    /// <summary>The level's box, or false when it has neither cubes nor units.</summary>
    public static bool TryMeasure(LevelContainer container, out Vector3 min, out Vector3 max)
    {
        min = new Vector3(float.MaxValue);
        max = new Vector3(float.MinValue);
        bool any = false;
        if (container.TilemapContiner?.SceneObject.GetComponent<CubesManager>() is { } field)
        {
            IReadOnlyList<CubeController> cubes = field.Cubes;
            for (int i = 0; i < cubes.Count; i++)
            {
                Vector3 p = cubes[i].SceneObject.Position;
                min = Vector3.Min(min, p - new Vector3(CUBE_HALF));
                max = Vector3.Max(max, p + new Vector3(CUBE_HALF, CUBE_HALF + CUBE_JUMP, CUBE_HALF));
                any = true;
            }
        }

        UnitContainer[] units = container.TowerContainers;
        for (int i = 0; i < units.Length; i++)
        {
            if (units[i] == null)
            {
                continue;
            }

            Vector3 p = units[i].SceneObject.Position;
            min = Vector3.Min(min, p - new Vector3(CUBE_HALF, 0f, CUBE_HALF));
            max = Vector3.Max(max, p + new Vector3(CUBE_HALF, TOWER_TOP, CUBE_HALF));
            any = true;
        }

        return any;
    }
}
