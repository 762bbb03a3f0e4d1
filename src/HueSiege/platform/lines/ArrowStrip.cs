using System.Numerics;
using HueSiege.Platform.Rendering;
using HueSiege.Platform.Scenes;

namespace HueSiege.Platform.Lines;

/// <summary>
/// An aiming rope on the ground: a row of chevrons lying flat just above y = 0 from a start point
/// (its object's position unless <see cref="Origin"/> is set) to <see cref="Target"/>, evenly spaced,
/// scrolling toward the target. Active, it is bright and moves at <see cref="Speed"/>; inactive, it
/// is dimmer and moves at <see cref="InactiveSpeed"/>. It shows nothing when disabled or when the
/// target is closer than <see cref="MinLength"/>. Chevrons fade in and out over
/// <see cref="FadeDistance"/> at the ends of the row, so the scroll wraps without popping.
/// </summary>
public sealed class ArrowStrip : Component, IDrawable
{
    /// <summary>Where the strip points, world space; only its ground position counts.</summary>
    public Vector3 Target;

    /// <summary>Where the strip begins, world space; null means the object's own position.</summary>
    public Vector3? Origin;

    /// <summary>Distance between neighbouring chevrons.</summary>
    public float Spacing = 0.6f;

    /// <summary>Width of one chevron across the strip (the chevron is as long as it is wide).</summary>
    public float Width = 0.5f;

    /// <summary>Scroll speed toward the target while active, world units per second.</summary>
    public float Speed = 1.5f;

    /// <summary>Scroll speed while inactive.</summary>
    public float InactiveSpeed;

    public Color ActiveColor = Color.White;

    public Color InactiveColor = new(1f, 1f, 1f, 0.35f);

    /// <summary>Height above the ground, enough to stay clear of it.</summary>
    public float Height = 0.02f;

    /// <summary>A shorter strip is not drawn.</summary>
    public float MinLength = 0.5f;

    /// <summary>Length at each end of the row over which chevrons fade.</summary>
    public float FadeDistance = 0.3f;

    public int MaxChevrons = 64;

    /// <summary>The chevron picture; a generated one when none is given.</summary>
    public Texture? Texture;

    private float _phase;

    public bool IsActive { get; private set; } = true;

    /// <summary>Switches between the active look (bright, moving) and the inactive one (dim, slow or still).</summary>
    public void ToggleActive(bool isActive) => IsActive = isActive;

    /// <summary>Sets both ends of the strip, world space.</summary>
    public void SetPoints(Vector3 start, Vector3 target)
    {
        Origin = start;
        Target = target;
    }

    protected internal override void Awake()
    {
        Texture ??= ChevronTexture.Create();
    }

    protected internal override void Update()
    {
        float speed = IsActive ? Speed : InactiveSpeed;
        if (Spacing > 0f && speed != 0f)
        {
            _phase = (_phase + speed * Engine.Clock.DeltaTime) % Spacing;
            if (_phase < 0f)
            {
                _phase += Spacing;
            }
        }
    }

    public void Draw(DrawList drawList)
    {
        if (Texture == null || Spacing <= 0f)
        {
            return;
        }

        Vector3 from = Origin ?? SceneObject.Position;
        var ground = new Vector2(Target.X - from.X, Target.Z - from.Z);
        float length = ground.Length();
        if (length < MinLength || length <= 0f)
        {
            return;
        }

        int count = Math.Min(MaxChevrons, (int)(length / Spacing + 1e-4f));
        if (count <= 0)
        {
            return;
        }

        // The row ends at the target; the gap that whole spacings leave is at the start.
        Vector2 dir = ground / length;
        var forward = new Vector3(dir.X, 0f, dir.Y);
        var right = new Vector3(dir.Y, 0f, -dir.X);
        float row = count * Spacing;
        var rowStart = new Vector3(from.X, Height, from.Z) + forward * (length - row);

        // Row vectors: local X across, local Y (the chevron's point) toward the target, the quad's face up.
        var basis = new Matrix4x4(
            right.X * Width, right.Y * Width, right.Z * Width, 0f,
            forward.X * Width, forward.Y * Width, forward.Z * Width, 0f,
            0f, -1f, 0f, 0f,
            0f, 0f, 0f, 1f);
        Color look = IsActive ? ActiveColor : InactiveColor;
        for (int k = 0; k < count; k++)
        {
            float u = (k + 0.5f) * Spacing + _phase;
            if (u >= row)
            {
                u -= row;
            }

            float fade = 1f;
            if (FadeDistance > 0f)
            {
                fade = MathUtil.Clamp01(u / FadeDistance) * MathUtil.Clamp01((row - u) / FadeDistance);
            }

            ref SpriteDraw s = ref drawList.Sprites.AddRef();
            s.Texture = Texture;
            s.World = basis;
            s.World.Translation = rowStart + forward * u;
            s.Color = look.WithAlpha(look.A * fade);
            s.Arc = 360f;
        }
    }
}
