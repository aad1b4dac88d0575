namespace ferrix.Tangrove;

/// <summary>A group of packs shown together in the bundle list.</summary>
public sealed class BundleInfo
{
    public string bundleName = "";
    /// <summary>The list row the bundle list copies for each of this bundle's packs.</summary>
    public object? packListItemTemplate;
    public List<PackInfo> packInfos = new();
}
