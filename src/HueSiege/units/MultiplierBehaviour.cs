using HueSiege.Core;
using HueSiege.Platform.Physics;
using HueSiege.Platform.Rendering;
using HueSiege.Platform.Scenes;
using HueSiege.Platform.UI;

namespace HueSiege.Units;

/// <summary>
/// A multiplier gate on the field: shows its factor, and hands every projectile that enters it to
/// its controller, which decides what to make of it.
/// </summary>
public sealed class MultiplierBehaviour : Component, IPoolable
{
    private Label? _multiplierText;
    private SpriteRenderer? _areaRenderer;
    private Action<ProjectileController>? _projectileCallback;

    /// <summary>The gate's area, whose color flashes.</summary>
    public SpriteRenderer AreaRenderer => _areaRenderer
        ?? throw new InvalidOperationException($"gate '{SceneObject?.Path}' has no area renderer");

    /// <summary>The widget that shows the factor.</summary>
    public Label MultiplierText => _multiplierText
        ?? throw new InvalidOperationException($"gate '{SceneObject?.Path}' has no factor text");

    /// <summary>Fills the authored values of a gate built in code.</summary>
    internal void Configure(Label multiplierText, SpriteRenderer areaRenderer)
    {
        _multiplierText = multiplierText;
        _areaRenderer = areaRenderer;
    }

    public void SetMultiplierText(string text) => MultiplierText.Text = text;

    public void SetProjectileCallback(Action<ProjectileController>? callback) => _projectileCallback = callback;

    protected internal override void OnTriggerEnter(TriggerVolume other)
    {
        ProjectileController? projectile = other.SceneObject.GetComponent<ProjectileController>();
        if (projectile != null)
        {
            _projectileCallback?.Invoke(projectile);
        }
    }
}
