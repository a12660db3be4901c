using System.Security.Cryptography;
using System.Text;

namespace Vantrel.Engine.Content;

/// <summary>
/// A SHA-256 digest of a content folder: every file's relative path, length and bytes, in ordinal order of the
/// paths, so the same files give the same digest on any machine and any change to any file changes it.
/// </summary>
public static class ContentDigest
{
    public static string Of(string folder)
    {
        var root = Path.GetFullPath(folder);
        var files = Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories)
            .Select(f => (Full: f, Relative: Path.GetRelativePath(root, f).Replace('\\', '/')))
            .OrderBy(f => f.Relative, StringComparer.Ordinal);
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        var length = new byte[8];
        foreach (var (full, relative) in files)
        {
            var name = Encoding.UTF8.GetBytes(relative);
            BitConverter.TryWriteBytes(length, (long)name.Length);
            sha.AppendData(length);
            sha.AppendData(name);
            var bytes = File.ReadAllBytes(full);
            BitConverter.TryWriteBytes(length, (long)bytes.Length);
            sha.AppendData(length);
            sha.AppendData(bytes);
        }

        return "sha256:" + Convert.ToHexStringLower(sha.GetHashAndReset());
    }
}
