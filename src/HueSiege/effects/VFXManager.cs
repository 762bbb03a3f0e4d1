using HueSiege.Platform.Scenes;

namespace HueSiege.Effects;

/// <summary>The registry of the scene's effect instances: one instance per kind, reused, never copied.</summary>
public sealed class VFXManager : Component
{
    internal List<VisualEffect> _effects = new();

    /// <summary>The effects of a main scene built in code, in lookup order.</summary>
    internal void Configure(params VisualEffect[] effects) => _effects.AddRange(effects);

    /// <summary>The first effect of kind <paramref name="type"/>, in registration order, or null.</summary>
    public VisualEffect? GetVisualEffect(VisualEffectEnum type)
    {
        for (int i = 0; i < _effects.Count; i++)
        {
            VisualEffect? effect = _effects[i];
            if (effect != null && effect.Key == type)
            {
                return effect;
            }
        }

        return null;
    }
}
