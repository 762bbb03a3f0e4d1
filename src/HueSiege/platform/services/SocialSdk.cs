namespace HueSiege.Platform.Services;

/// <summary>
/// The social-network start-up call. The desktop build links no social network, so it only
/// remembers that it was made; the game calls it once and uses nothing else.
/// </summary>
public sealed class SocialSdk
{
    public bool IsInitialized { get; private set; }

    public void Initialize() => IsInitialized = true;
}
