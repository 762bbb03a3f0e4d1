using System.Numerics;
using HueSiege.Platform;
using HueSiege.Platform.Cameras;
using HueSiege.Platform.Scenes;
using HueSiege.Platform.UI;

namespace HueSiege.Pointers;

/// <summary>
/// A pre-made screen element lent out by its container: texts set together, additional images
/// switched together, keyed image groups, and an optional world object it follows through a camera.
/// </summary>
public class UIElement : Component
{
    internal List<Label> _texts = new();
    internal List<Image> _additionals = new();
    internal List<UIElementImageBucket> _images = new();

    /// <summary>The canvas the element is drawn on; its world scale enters the follow offset.</summary>
    public Canvas? Canvas;

    /// <summary>Follow offset, crossed with the canvas's world scale.</summary>
    public Vector3 Offset;

    private Camera? _camera;
    private SceneObject? _target;
    private UiRect? _rect;

    /// <summary>The parts of an element built in code.</summary>
    internal void Configure(UIElementImageBucket[] images, Image[] additionals, Label[] texts)
    {
        _images.AddRange(images);
        _additionals.AddRange(additionals);
        _texts.AddRange(texts);
    }

    /// <summary>The element's rectangle, whose position is set in window pixels.</summary>
    public UiRect Rect => _rect ??= SceneObject.GetComponent<UiRect>() ?? SceneObject.AddComponent<UiRect>();

    /// <summary>Whether the element is following a target now.</summary>
    public bool IsFollowing => _camera != null && _target != null;

    public UIElement SetTexts(string text)
    {
        for (int i = 0; i < _texts.Count; i++)
        {
            _texts[i].Text = text;
        }

        return this;
    }

    public UIElement EnableAdditional(bool isEnabled)
    {
        for (int i = 0; i < _additionals.Count; i++)
        {
            _additionals[i].Enabled = isEnabled;
        }

        return this;
    }

    /// <summary>Follows <paramref name="target"/> through <paramref name="camera"/> from the next frame on.</summary>
    public UIElement Follow(Camera camera, SceneObject target)
    {
        ArgumentNullException.ThrowIfNull(camera);
        ArgumentNullException.ThrowIfNull(target);
        if (Canvas == null)
        {
            throw new InvalidOperationException($"the pointer element '{SceneObject.Path}' has no canvas to follow on");
        }

        _camera = camera;
        _target = target;
        return this;
    }

    /// <summary>Stops following, switches the additional images off and hides the element.</summary>
    public void Release()
    {
        _camera = null;
        _target = null;
        for (int i = 0; i < _additionals.Count; i++)
        {
            _additionals[i].Enabled = false;
        }

        SceneObject.SetActive(false);
    }

    public virtual void SetImage(UIElementImage type, UiSprite sprite)
    {
        for (int i = 0; i < _images.Count; i++)
        {
            UIElementImageBucket bucket = _images[i];
            if (bucket.Type != type)
            {
                continue;
            }

            for (int j = 0; j < bucket.Images.Count; j++)
            {
                bucket.Images[j].SetSprite(sprite);
            }
        }
    }

    public void SetColor(UIElementImage type, Color color)
    {
        for (int i = 0; i < _images.Count; i++)
        {
            UIElementImageBucket bucket = _images[i];
            if (bucket.Type != type)
            {
                continue;
            }

            for (int j = 0; j < bucket.Images.Count; j++)
            {
                bucket.Images[j].Color = color;
            }
        }
    }

    /// <summary>Places the element once over a world point, with no offset.</summary>
    public void SetPositionByCamera(Camera camera, Vector3 position)
    {
        ArgumentNullException.ThrowIfNull(camera);
        Rect.WorldPosition = camera.WorldToScreenPoint(position, Engine.Screen);
    }

    protected internal override void Update()
    {
        if (_camera is not { IsDestroyed: false } camera || _target is not { IsDestroyed: false } target
            || Canvas is not { IsDestroyed: false } canvas)
        {
            return;
        }

        // The offset is crossed with the canvas scale, not multiplied by it: authored offsets rely on that.
        Vector3 screen = camera.WorldToScreenPoint(target.Position, Engine.Screen);
        Rect.WorldPosition = screen + Vector3.Cross(Offset, canvas.WorldScale);
    }
}
