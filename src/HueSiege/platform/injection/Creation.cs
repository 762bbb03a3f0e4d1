namespace HueSiege.Platform.Injection;

/// <summary>When a registered single instance comes into being.</summary>
public enum Creation
{
    /// <summary>The first time anything asks for it (a constructor, an [Inject] field, a resolve).</summary>
    OnFirstRequest,

    /// <summary>During <see cref="CompositionRoot.Start"/>, in registration order.</summary>
    AtStartUp,
}
