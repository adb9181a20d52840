namespace Haunt.Engine;

/// <summary>
/// Data files that are one plain record rather than an object tree (animation controllers, tables):
/// the whole file is read by the same rules as component settings, with errors naming the file and path.
/// Such a file has no objects, so it cannot hold { "ref": ... } references; { "asset": ... } works.
/// </summary>
public static class ContentRecords
{
    /// <summary>Reads the file behind a resource path as a T.</summary>
    public static T Read<T>(Resources resources, string path) where T : class => (T)Read(typeof(T), resources, path);

    public static object Read(Type type, Resources resources, string path) => Read(type, resources, path, null)!;

    /// <summary>Checks the file behind a resource path as a T, collecting every mistake instead of stopping at the first.</summary>
    public static void Check(Type type, Resources resources, string path, List<ContentException> into)
    {
        try
        {
            Read(type, resources, path, into);
        }
        catch (ContentException ex)
        {
            into.Add(ex);
        }
    }

    private static object? Read(Type type, Resources resources, string path, List<ContentException>? collected)
    {
        using var doc = ContentJson.ReadFile(resources, path);
        var ctx = new ContentReadContext(resources, ContentJson.DisplayName(path), collected);
        var value = ctx.Read(type, doc.RootElement, "$") ?? throw ctx.Error("$", $"expected a {type.Name}, found null");
        ctx.BindAll();
        return value;
    }

    /// <summary>Lets every world load T from content files: <c>Resources.Load&lt;T&gt;</c> and { "asset": path } settings of type T.</summary>
    public static void RegisterLoader<T>() where T : class => Resources.RegisterGlobalLoader(Read<T>);
}
