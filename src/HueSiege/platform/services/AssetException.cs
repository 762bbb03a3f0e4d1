namespace HueSiege.Platform.Services;

/// <summary>An asset that is missing or wrong; the message starts with the asset's name.</summary>
public sealed class AssetException : Exception
{
    public AssetException(string name, string problem, Exception? inner = null)
        : base($"{name}: {problem}", inner)
    {
        AssetName = name;
    }

    public string AssetName { get; }
}
