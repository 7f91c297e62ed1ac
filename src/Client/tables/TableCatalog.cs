using KelFramework;

internal static partial class TableCatalog
{
    private static readonly Dictionary<string, TableKind> s_byName;
    private static readonly Dictionary<Type, TableKind> s_byForm;

    // Built in the constructor, which runs after the initialiser of All in the other part.
    static TableCatalog()
    {
        // Bundles may lower-case asset names, so names compare ignoring case.
        s_byName = All.ToDictionary(k => k.Name, StringComparer.OrdinalIgnoreCase);
        s_byForm = All.ToDictionary(k => k.FormType);
    }

    internal static TableKind? Find(string assetName) => s_byName.GetValueOrDefault(assetName);

    internal static TableKind? ByFormType(Type formType) => s_byForm.GetValueOrDefault(formType);
}
