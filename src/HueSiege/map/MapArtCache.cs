using HueSiege.Platform.Rendering;
using HueSiege.Platform.Services;

namespace HueSiege.Map;

/// <summary>
/// What every opening of the conquest map would otherwise make again from the same file: the art's
/// text, and the land's shadow mesh, which follows from nothing but the art's outlines and the
/// tessellation. Kept for the run, since the art files do not change while the game runs; the
/// styled art is not kept, as each opening styles a fresh copy that the drawing thread then owns.
/// </summary>
public sealed class MapArtCache
{
    private readonly Resources _resources;
    private readonly Dictionary<string, string> _texts = new();
    private readonly Dictionary<ShadowKey, Mesh?> _shadows = new();

    public MapArtCache(Resources resources)
    {
        _resources = resources;
    }

    /// <summary>The text of the art asset <paramref name="asset"/>, read from its file the first time only.</summary>
    public string Text(string asset)
    {
        if (!_texts.TryGetValue(asset, out string? text))
        {
            text = _resources.LoadText(asset);
            _texts[asset] = text;
        }

        return text;
    }

    /// <summary>
    /// The shadow mesh of the art <paramref name="asset"/> flattened with <paramref name="options"/>:
    /// made by <paramref name="build"/> the first time these values are asked for, the same mesh after.
    /// </summary>
    public Mesh? Shadow(string asset, TessellationOptions options, Func<Mesh?> build)
    {
        var key = new ShadowKey(asset, options.StepDistance, options.MaxCordDeviation, options.MaxTanAngleDeviation, options.SamplingStepSize);
        if (!_shadows.TryGetValue(key, out Mesh? mesh))
        {
            mesh = build();
            _shadows[key] = mesh;
        }

        return mesh;
    }

    private readonly record struct ShadowKey(
        string Asset, float StepDistance, float MaxCordDeviation, float MaxTanAngleDeviation, float SamplingStepSize);
}
