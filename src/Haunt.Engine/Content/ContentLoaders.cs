using System.Runtime.CompilerServices;

namespace Haunt.Engine;

/// <summary>Teaches every world to load object templates, raw JSON and texts from content files.</summary>
internal static class ContentLoaders
{
    [ModuleInitializer]
    internal static void Register()
    {
        Resources.RegisterGlobalLoader(ObjectTreeBuilder.BuildTemplate);
        Resources.RegisterGlobalLoader(LoadJson);
        // A text setting may come from a file of its own: { "asset": "Legal/Privacy" }.
        Resources.RegisterGlobalLoader(static (r, p) => r.LoadText(p));
    }

    private static JsonContent LoadJson(Resources resources, string path)
    {
        using var doc = ContentJson.ReadFile(resources, path);
        return new JsonContent(ContentJson.DisplayName(path), doc.RootElement.Clone());
    }
}
