namespace HueSiege.Platform.Injection;

/// <summary>
/// Start-up hook: <see cref="Initialize"/> runs once, after the start-up instances exist, for every
/// registration made also under this interface (<c>.As&lt;IInitializable&gt;()</c>).
/// </summary>
public interface IInitializable
{
    void Initialize();
}
