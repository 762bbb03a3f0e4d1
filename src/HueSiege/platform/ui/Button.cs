namespace HueSiege.Platform.UI;

/// <summary>A widget that calls its listeners when clicked: pressed and released over it, or <see cref="Selectable.Click"/>.</summary>
public sealed class Button : Selectable
{
    public UiEvent ClickAction { get; } = new();

    public void AddListener(Action listener) => ClickAction.AddListener(listener);

    public void RemoveListener(Action listener) => ClickAction.RemoveListener(listener);

    public void RemoveAllListeners() => ClickAction.RemoveAllListeners();

    protected override void OnClicked() => ClickAction.Invoke();
}
