namespace HueSiege.Map;

/// <summary>What a gradient needs of any key: where it sits.</summary>
internal interface IGradientKey
{
    float KeyTime { get; }
}
