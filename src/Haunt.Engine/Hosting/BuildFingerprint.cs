using System.Reflection;
using System.Security.Cryptography;
using System.Text;

namespace Haunt.Engine;

/// <summary>
/// What decides whether a recorded run plays back the same: the code that simulates the world (the identity of
/// its compiled assemblies: any change to them, or another configuration of the build, makes another one) and the
/// content it reads (every file under the content folder). Both are short hex digests.
/// </summary>
public static class BuildFingerprint
{
    /// <summary>The digest of the assemblies' module identities, in the order given.</summary>
    public static string Code(params Assembly[] assemblies)
    {
        var bytes = new List<byte>();
        foreach (var a in assemblies) bytes.AddRange(a.ManifestModule.ModuleVersionId.ToByteArray());
        return Digest(bytes.ToArray());
    }

    /// <summary>The digest of every file under the folder: its path from there (with /) and its bytes.</summary>
    public static string Content(string root)
    {
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        var files = Directory.GetFiles(root, "*", SearchOption.AllDirectories);
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var file in files)
        {
            var name = Path.GetRelativePath(root, file).Replace('\\', '/');
            sha.AppendData(Encoding.UTF8.GetBytes(name));
            sha.AppendData([0]);
            sha.AppendData(File.ReadAllBytes(file));
        }
        return Convert.ToHexStringLower(sha.GetHashAndReset())[..16];
    }

    /// <summary>The version the assembly was built as (its informational version, else its version).</summary>
    public static string Version(Assembly assembly) =>
        assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? assembly.GetName().Version?.ToString() ?? "0";

    private static string Digest(byte[] bytes) => Convert.ToHexStringLower(SHA256.HashData(bytes))[..16];
}
