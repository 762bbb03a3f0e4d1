namespace HueSiege.Platform.UI;

/// <summary>A widget that calls its listeners when clicked: pressed and released over it, or <see cref="Selectable.Click"/>.</summary>
public sealed class Button : Selectable
{
    public UiEvent ClickAction { get; } = new();

    /// <summary>A press and a release over the button while it is not interactable, so the game can say why.</summary>
    public UiEvent RefusedClickAction { get; } = new();

    public void AddListener(Action listener) => ClickAction.AddListener(listener);

    public void RemoveListener(Action listener) => ClickAction.RemoveListener(listener);

    public void RemoveAllListeners() => ClickAction.RemoveAllListeners();

    protected override void OnClicked() => ClickAction.Invoke();

    protected internal override void OnRefusedClick() => RefusedClickAction.Invoke();
}
