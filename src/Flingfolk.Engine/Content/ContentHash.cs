using System.Security.Cryptography;
using System.Text;

namespace Flingfolk.Engine.Content;

/// <summary>
/// A fingerprint of a whole content folder: SHA-256 over every regular file's relative path (forward slashes, in
/// ordinal order) and bytes. Any edit, added or removed file changes it; where the folder sits does not.
/// </summary>
public static class ContentHash
{
    /// <summary>The fingerprint as 64 lower-case hex digits; that of an empty folder when <paramref name="root"/> is null.</summary>
    public static string Of(string? root)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        if (root is not null && Directory.Exists(root))
        {
            var files = new DirectoryInfo(root).EnumerateFiles("*", SearchOption.AllDirectories)
                .Where(f => f.LinkTarget is null)
                .Select(f => (Name: Path.GetRelativePath(root, f.FullName).Replace(Path.DirectorySeparatorChar, '/'), f.FullName))
                .OrderBy(f => f.Name, StringComparer.Ordinal);
            Span<byte> length = stackalloc byte[8];
            foreach (var (name, path) in files)
            {
                var nameBytes = Encoding.UTF8.GetBytes(name);
                var bytes = File.ReadAllBytes(path);
                // Lengths first, so no two different folders run together into the same stream of bytes.
                BitConverter.TryWriteBytes(length, (long)nameBytes.Length);
                hash.AppendData(length);
                hash.AppendData(nameBytes);
                BitConverter.TryWriteBytes(length, (long)bytes.Length);
                hash.AppendData(length);
                hash.AppendData(bytes);
            }
        }
        return Convert.ToHexStringLower(hash.GetHashAndReset());
    }
}
