namespace HueSiege.Core;

/// <summary>
/// A saved record that knows the limits of its own values: after a load, out-of-range values are
/// set back within them, each change described in the list so the load can report it.
/// </summary>
public interface IRepairableRecord
{
    void RepairValues(List<string> repairs);
}
