namespace HueSiege.Tutorial;

/// <summary>Tutorial settings asset; its content comes with the tutorial.</summary>
public sealed class TutorialConfigurationSO
{
}
