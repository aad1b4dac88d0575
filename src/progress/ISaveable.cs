namespace ferrix;

/// <summary>A component whose state goes into the save file as one section.</summary>
public interface ISaveable
{
    /// <summary>The section's key in the save file; unique among the registered saveables.</summary>
    string SaveId { get; }

    /// <summary>The section: string keys to strings, numbers, bools, lists and maps.</summary>
    Dictionary<string, object> Save();
}
