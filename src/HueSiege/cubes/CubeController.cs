using System.Numerics;
using HueSiege.Platform;
using HueSiege.Platform.Physics;
using HueSiege.Platform.Scenes;
using HueSiege.Platform.Tweens;
using HueSiege.Units;

namespace HueSiege.Cubes;

/// <summary>
/// One cube of the field: its color and its jump. The jump moves only the displayed position the
/// instancer draws; the object and its trigger stay where they are, so physics never sees it move.
/// </summary>
public sealed class CubeController : Component
{
    /// <summary>The physics layer a fresh cube sits on, where every side's paint can reach it.</summary>
    public const string NEUTRAL_LAYER = "0";

    private Color _initialColor = new(0.86f, 0.86f, 0.84f);

    // Who is told of a touch; the contact mark rests on it, so it changes only through the event.
    private Action<CubeController, Color>? _onTriggered;

    /// <summary>Told when a projectile touches this cube, with the projectile's color.</summary>
    public event Action<CubeController, Color>? OnTriggered
    {
        add
        {
            _onTriggered += value;
            DropContactMark();
        }

        remove
        {
            _onTriggered -= value;
            DropContactMark();
        }
    }

    /// <summary>Cell index x + y * width.</summary>
    public int Index;

    public float PunchY = 0.8f;

    public float PunchDuration = 0.3f;

    /// <summary>The tile's color index: picks grade and height in the instancer, not the owner.</summary>
    public int ColorIndex;

    // A cube on its own keeps one jump tween, kept and replayed, made paused at start so the first
    // touch makes nothing either. A cube in a field has its jump in the field's jumps instead,
    // stepped with all the others: hundreds of cubes jump every second there.
    private CubeJump? _tween;
    private bool _tweenUsed;
    private Vector3 _restPosition;

    // The color and the drawn place live in the field's draw data once the cube is in a field
    // (the instancer reads them all every frame); a cube on its own keeps them here.
    private CubeDrawData? _drawData;
    private CubesManager? _field;

    // The trigger whose contact mark the cube keeps.
    private TriggerVolume? _trigger;
    private int _drawSlot;
    private Color _color;
    private Vector3 _currentPosition;

    public Color Color
    {
        get => _drawData == null ? _color : _drawData.ColorAt(_drawSlot);
        set
        {
            // Most paint a cube takes is the color it has; then its marks and its neighbours' stand.
            bool changed;
            if (_drawData == null)
            {
                changed = !_color.Equals(value);
                _color = value;
            }
            else
            {
                changed = _drawData.SetColor(_drawSlot, value);
            }

            if (!changed)
            {
                return;
            }

            // The neighbours' marks rest on this color as well.
            if (_field != null)
            {
                _field.DropContactMarksAround(this);
            }
            else
            {
                DropContactMark();
            }
        }
    }

    public Color InitialColor => _initialColor;

    /// <summary>Where the cube is drawn: its resting place, or somewhere along its jump.</summary>
    public Vector3 CurrentPosition
    {
        get => _drawData == null ? _currentPosition : _drawData.PositionAt(_drawSlot);
        private set
        {
            if (_drawData == null)
            {
                _currentPosition = value;
            }
            else
            {
                _drawData.SetPosition(_drawSlot, value);
            }
        }
    }

    /// <summary>
    /// Joins <paramref name="field"/>: moves the cube's color and drawn place into its draw data, at
    /// the next slot, and returns that slot.
    /// </summary>
    internal int UseDrawData(CubeDrawData data, CubesManager field)
    {
        _drawSlot = data.Add(Color, CurrentPosition);
        _drawData = data;
        _field = field;
        field.Jumps.Add(_drawSlot);
        field.Jumps.SetRest(_drawSlot, _restPosition);
        _tween?.Kill();
        _tween = null;
        return _drawSlot;
    }

    internal void SetInitialColor(Color color) => _initialColor = color;

    /// <summary>The cube's draw data slot in <paramref name="field"/>, or -1 when it is not one of that field's.</summary>
    internal int SlotIn(CubesManager field) => _field == field ? _drawSlot : -1;

    protected internal override void Awake()
    {
        _trigger = SceneObject.GetComponent<TriggerVolume>();
        Color = _initialColor;
        Vector3 position = SceneObject.Position;
        CurrentPosition = position;
        _restPosition = position;
        _tween?.SetRest(position);
        _field?.Jumps.SetRest(_drawSlot, position);
        int neutral = Engine.Physics.Layers.NameToLayer(NEUTRAL_LAYER);
        if (neutral >= 0)
        {
            SceneObject.Layer = neutral;
        }
    }

    protected internal override void Start()
    {
        if (_tween == null && _field == null)
        {
            _tween = MakeJumpTween();
            _tween.Pause();
        }
    }

    protected internal override void OnEnable() => DropContactMark();

    protected internal override void OnDisable() => DropContactMark();

    // Nothing drives a paused tween to notice its cube is gone, so it goes with the cube.
    protected internal override void OnDestroy()
    {
        _tween?.Kill();
        _field?.Jumps.Kill(_drawSlot);
    }

    /// <summary>Takes back what the cube's mark said: something it rested on changed.</summary>
    internal void DropContactMark()
    {
        if (_trigger != null)
        {
            _trigger.Mark = ContactMark.None;
        }
        else
        {
            SceneObject?.SetContactMark(ContactMark.None);
        }
    }

    /// <summary>
    /// Jumps to <paramref name="height"/> above the ground and back after <paramref name="delay"/>
    /// seconds, unless the cube already has <paramref name="color"/>. A jump still running (or still
    /// waiting) is put back to where it began first, so touches never stack up heights.
    /// </summary>
    public void Jump(float delay, Color color, float height)
    {
        if (!color.ApproximatelyEquals(Color))
        {
            Leap(delay, height);
        }
    }

    /// <summary>The jump of <see cref="Jump"/> for a caller that has found the cube's color to differ already.</summary>
    internal void Leap(float delay, float height)
    {
        if (_field != null)
        {
            // The field keeps the jump; once the cube is destroyed it takes no touch.
            _field.Jumps.Leap(_drawSlot, delay, height, PunchDuration);
            return;
        }

        // The tween made at start takes the duration of then; a duration changed before the first
        // touch is the one the first jump has, as it would be with a tween made at that touch.
        if (_tween != null && !_tweenUsed && _tween.Duration != PunchDuration)
        {
            _tween.Kill();
        }

        if (_tween == null || !_tween.IsActive)
        {
            _tween = MakeJumpTween();
        }

        _tweenUsed = true;

        // A jump still running (or still waiting) goes back to where it began (at its own height)
        // before the next one.
        _tween.Restart(delay);
        _tween.Height = height;
    }

    // The jump runs from the resting place to the top above the cube's ground point and back; a
    // new one goes on from where the last one left the lift and the height.
    private CubeJump MakeJumpTween()
    {
        var jump = new CubeJump(Engine.Tweens, this, PunchDuration, _tween?.Lift ?? 0f, _tween?.Height ?? 0f);
        jump.SetRest(_restPosition);
        return Engine.Tweens.Add(jump)
            .SetLoops(2, LoopType.Yoyo)
            .SetAutoKill(false)
            .SetTarget(this);
    }

    /// <summary>Where a cube on its own, outside any field, is drawn along its jump.</summary>
    internal void PlaceAlone(Vector3 place) => CurrentPosition = place;

    /// <summary>
    /// Paint reaching the cube: a projectile hands it its side and tells the field (which jumps the
    /// cube and its neighbours against the old color, so the color changes only afterwards); a zone
    /// lifts this cube alone and hands it the zone's side.
    /// </summary>
    protected internal override void OnTriggerEnter(TriggerVolume other)
    {
        ProjectileController? projectile;
        SphereZone? zone = null;
        if (other.ContactHandler is ProjectileController { IsDestroyed: false } shot)
        {
            // The object's only contact handler is its only projectile; most shots carry no zone.
            projectile = shot;
            if (shot.CarriesZone())
            {
                zone = other.SceneObject.GetComponent<SphereZone>();
            }
        }
        else
        {
            FindPaint(other.SceneObject.ComponentList, out projectile, out zone);
        }

        if (projectile != null)
        {
            SceneObject.Layer = Checked(projectile.LayerIndex(Engine.Physics.Layers), projectile.Layer);
            _onTriggered?.Invoke(this, projectile.Color);
            Color = projectile.Color;
        }

        if (zone != null)
        {
            SceneObject.Layer = Checked(zone.Layer == null ? -1 : Engine.Physics.Layers.NameToLayer(zone.Layer), zone.Layer);
            Jump(0f, zone.Color, PunchY);
            Color = zone.Color;
        }

        // The throw lives apart, so the check inlines into every touch.
        int Checked(int layer, string? name) => layer >= 0 ? layer : ThrowNotALayer(name);
    }

    // One pass over the components finds what two lookups would: the first one of each kind not destroyed.
    private static void FindPaint(List<Component> components, out ProjectileController? projectile, out SphereZone? zone)
    {
        projectile = null;
        zone = null;
        for (int i = 0; i < components.Count; i++)
        {
            Component c = components[i];
            if (c.Destroyed)
            {
                continue;
            }

            if (projectile == null && c is ProjectileController p)
            {
                projectile = p;
            }
            else if (zone == null && c is SphereZone z)
            {
                zone = z;
            }
        }
    }

    /// <summary>
    /// A shot of this cube's own side and color, which passes through its side, that touches a cube
    /// whose neighbours all have the color too, or whose other neighbours were just set jumping by
    /// the same paint in this step: nothing would jump (again), recolor, change layer or bounce.
    /// </summary>
    protected internal override bool ContactChangesNothing(TriggerVolume other)
    {
        if (other.ContactHandler is not ProjectileController { Live: true } projectile)
        {
            return false;
        }

        int layer = SceneObject.Layer;
        Color color = projectile.Color;
        if (!color.Equals(Color) || projectile.LayerIndex(Engine.Physics.Layers) != layer || !projectile.Ignores(layer))
        {
            return false;
        }

        Action<CubeController, Color>? touched = _onTriggered;
        bool lasting = true;
        if (touched != null && !(touched.Target is CubesManager field && field.IsOwnHandler(touched) && field.NeighboursUnmoved(this, color, out lasting)))
        {
            return false;
        }

        // A zone riding along would still lift the cube.
        if (projectile.CarriesZone())
        {
            return false;
        }

        // Said once, the answer stands for every shot of this color and layer until something it
        // rests on changes: the cube's trigger takes the mark such shots carry, and the world
        // leaves their contacts out without asking again. Neighbours only just set jumping make
        // an answer for the rest of this step alone (a volley's other shots): the jumps are
        // stepped after it, and within it every other jump a cube takes comes with a new color,
        // which takes back the marks around it.
        if (_trigger is { ContactHandler: var handler } && handler == this)
        {
            var mark = new ContactMark(color, layer + 1);
            if (lasting)
            {
                _trigger.Mark = mark;
            }
            else
            {
                Engine.Physics.MarkForThisStep(_trigger, mark);
            }
        }

        return true;
    }

    private int ThrowNotALayer(string? name) =>
        throw new InvalidOperationException($"cube '{SceneObject.Path}': touched by paint of layer '{name ?? "(null)"}', which is not a physics layer");
}
