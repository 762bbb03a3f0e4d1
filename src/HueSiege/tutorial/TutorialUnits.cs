using HueSiege.Units;

namespace HueSiege.Tutorial;

/// <summary>How the steps find the models of the units their configs name: by the very scene container the unit was made from.</summary>
public static class TutorialUnits
{
    /// <summary>The models whose container is one of <paramref name="containers"/>, in the order of <paramref name="models"/>.</summary>
    public static UnitModel[] FindAll(IReadOnlyList<UnitModel> models, UnitContainer[] containers)
    {
        ArgumentNullException.ThrowIfNull(models);
        ArgumentNullException.ThrowIfNull(containers);
        var found = new List<UnitModel>();
        for (int i = 0; i < models.Count; i++)
        {
            if (Array.IndexOf(containers, models[i].Container) >= 0)
            {
                found.Add(models[i]);
            }
        }

        return found.ToArray();
    }

    /// <summary>The first model made from <paramref name="container"/>; a unit the level does not hold is an error of the scene.</summary>
    public static UnitModel Find(IReadOnlyList<UnitModel> models, UnitContainer? container, string what)
    {
        ArgumentNullException.ThrowIfNull(models);
        if (container != null)
        {
            for (int i = 0; i < models.Count; i++)
            {
                if (ReferenceEquals(models[i].Container, container))
                {
                    return models[i];
                }
            }
        }

        string name = container?.SceneObject?.Path ?? "(none)";
        throw new InvalidOperationException($"the tutorial's {what} '{name}' is not one of the level's units");
    }
}
