using HueSiege.Platform.Scenes;

namespace HueSiege.Pointers;

/// <summary>Finds the pointer container of a kind.</summary>
public sealed class UIElementsManager : Component
{
    internal List<UIElementsContainer> _pointers = new();

    /// <summary>The containers of a main scene built in code, in lookup order.</summary>
    internal void Configure(params UIElementsContainer[] pointers) => _pointers.AddRange(pointers);

    /// <summary>The first container of kind <paramref name="type"/>, or null.</summary>
    public UIElementsContainer? GetContainer(PointerEnum type)
    {
        for (int i = 0; i < _pointers.Count; i++)
        {
            UIElementsContainer? container = _pointers[i];
            if (container != null && container.Key == type)
            {
                return container;
            }
        }

        return null;
    }
}
