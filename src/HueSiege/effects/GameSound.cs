namespace HueSiege.Effects;

/// <summary>The game's sound cues.</summary>
public enum GameSound
{
    Volley,
    Capture,
    Win,
    Loss,
    Button,
}
