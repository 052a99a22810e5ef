namespace Flingfolk.Engine.Content;

/// <summary>A content file as it stood when looked at: its real path, size and time of its last change.</summary>
internal readonly record struct FileStamp(string RealPath, long Length, DateTime Written);
