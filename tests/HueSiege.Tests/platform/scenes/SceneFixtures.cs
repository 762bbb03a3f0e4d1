/*
 * Supplies the types that scene tests turn into live objects. Probe and its base cover plain
 * values, lists, enums, structs and nested classes, while Holder covers links to objects,
 * components and templates. Values sit in private fields and are read back through getters, so a
 * test sees just what was filled in or the default left behind. Types() builds the registry
 * through which these components can be named.
 */
using System.Numerics;
using HueSiege.Platform;
using HueSiege.Platform.Scenes;

namespace HueSiege.Tests.Platform.Scenes;

/// <summary>Components and records that the scene file tests fill from JSON.</summary>
public static class SceneFixtures
{
    public enum Mood
    {
        Calm,
        Angry,
    }

    public struct Range
    {
        public float Min;
        public float Max;
    }

    public sealed class Wave
    {
        public int Count;
        public List<float> Delays = new();
        public Color Tint;
    }

    public abstract class ProbeBase : Component
    {
        /// <summary>
        /// Private to the base class, so reflection over Probe's own type does not list it; a
        /// filler has to walk up to ProbeBase to set it.
        /// </summary>
        private int _baseSecret = default;

        public int BaseSecret => _baseSecret;
    }

    /// <summary>Private fields of every kind; keeps a copy of itself as Awake saw it.</summary>
    public sealed class Probe : ProbeBase
    {
        private float _speed = 1f;
        private string _label = "unset";
        private bool _armed = default;
        private Mood _mood = default;
        private Vector3 _offset = default;
        private Vector2 _size = default;
        private Quaternion _turn = Quaternion.Identity;
        private Color _tint = default;
        private Color _glow = default;
        private List<int> _counts = new();
        /// <summary>
        /// Starts as a shared empty array that cannot grow, so filling it means assigning a new
        /// array.
        /// </summary>
        private Mood[] _moods = Array.Empty<Mood>();
        private Range _range = default;
        private Wave? _wave = default;

        public Probe? AtAwake { get; private set; }

        public float SpeedAtEnable { get; private set; }

        public bool SawEnable { get; private set; }

        public bool SawDestroy { get; private set; }

        public float Speed => _speed;
        public string Label => _label;
        public bool Armed => _armed;
        public Mood CurrentMood => _mood;
        public Vector3 Offset => _offset;
        public Vector2 Size => _size;
        public Quaternion Turn => _turn;
        public Color Tint => _tint;
        public Color Glow => _glow;
        public List<int> Counts => _counts;
        public Mood[] Moods => _moods;
        public Range Span => _range;
        public Wave? FirstWave => _wave;

        /// <summary>
        /// The clone is shallow: numbers and structs are frozen as Awake saw them, but Counts,
        /// Moods and FirstWave still point to the same objects. The clone's own AtAwake stays null,
        /// because it is taken before the assignment.
        /// </summary>
        protected internal override void Awake() => AtAwake = (Probe)MemberwiseClone();

        protected internal override void OnEnable()
        {
            SawEnable = true;
            // Copied here so that a later change to _speed cannot hide what OnEnable saw.
            SpeedAtEnable = _speed;
        }

        protected internal override void OnDestroy() => SawDestroy = true;
    }

    public sealed class Tower : Component
    {
        private int _power = 1;

        public int Power => _power;
    }

    /// <summary>Holds references of every kind.</summary>
    public sealed class Holder : Component
    {
        private SceneObject? _target = default;
        private SceneObject? _barrel = default;
        private Probe? _probe = default;
        private List<Tower> _towers = new();
        private ObjectTemplate? _spawn = default;
        private SceneObject? _nothing = null;

        public SceneObject? Target => _target;
        public SceneObject? Barrel => _barrel;
        public Probe? ProbeRef => _probe;
        public List<Tower> Towers => _towers;
        public ObjectTemplate? Spawn => _spawn;
        public SceneObject? Nothing => _nothing;
    }

    /// <summary>
    /// First.Dup and Second.Dup share the short name Dup, which gives the registry two types that
    /// only a longer name can tell apart.
    /// </summary>
    public static class First
    {
        public sealed class Dup : Component
        {
        }
    }

    public static class Second
    {
        public sealed class Dup : Component
        {
        }
    }

    /// <summary>
    /// Each call builds a new registry. The abstract ProbeBase is left out, since it cannot be
    /// created.
    /// </summary>
    public static TypeRegistry Types() => new(new[]
    {
        typeof(Probe), typeof(Tower), typeof(Holder), typeof(First.Dup), typeof(Second.Dup),
    });
}
