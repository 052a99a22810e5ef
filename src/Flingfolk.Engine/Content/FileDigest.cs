namespace Flingfolk.Engine.Content;

/// <summary>What a content fingerprint needs of one file: the digest of what it says and the strings its JSON holds.</summary>
/// <param name="Sha256">64 lower-case hex digits: <see cref="ContentManifest.Digest"/> of the file.</param>
/// <param name="Strings">Every string value of the document (not its keys), each once, in the order first met; empty when the file is no JSON.</param>
public sealed record FileDigest(string Sha256, IReadOnlyList<string> Strings);
