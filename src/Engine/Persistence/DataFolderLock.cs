namespace Racing.Engine.Persistence;

/// <summary>
/// One running copy of the game per data folder: held as an exclusive lock on a small file in the folder for as
/// long as the copy runs. The system drops the lock when the process ends, however it ends, so a crash never
/// leaves the folder locked.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "instance.lock";

    readonly FileStream _stream;

    DataFolderLock(FileStream stream, string path)
    {
        _stream = stream;
        FilePath = path;
    }

    public string FilePath { get; }

    /// <summary>
    /// Takes the folder's lock. Null when another running copy holds it, with <paramref name="problem"/> saying so;
    /// null with another problem when the lock file cannot be made at all (a read-only folder, say).
    /// </summary>
    public static DataFolderLock? TryAcquire(string folder, out string? problem, out bool heldByAnother)
    {
        string path = Path.Combine(Path.GetFullPath(folder), FileName);
        heldByAnother = false;
        try
        {
            // FileShare.None is an exclusive lock on the file, between processes too.
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            problem = null;
            return new DataFolderLock(stream, path);
        }
        catch (IOException) when (File.Exists(path))
        {
            heldByAnother = true;
            problem = $"Another copy of the game is already running on the data folder {Path.GetDirectoryName(path)}.";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"The data folder's lock file {path} cannot be made: {e.Message}";
        }
        return null;
    }

    public void Dispose() => _stream.Dispose();
}
