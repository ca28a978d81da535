namespace Campus.Engine;

/// <summary>
/// One run per data folder: an exclusive OS lock on "campus.lock" in the folder, held for the run.
/// The system drops the lock with the process, so a killed run never leaves the folder locked.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "campus.lock";

    readonly FileStream _file;

    DataFolderLock(FileStream file) => _file = file;

    /// <summary>Takes the folder's lock; null with the reason when another run holds it or it cannot be made.</summary>
    public static DataFolderLock? TryAcquire(string folder, out string error)
    {
        error = "";
        string path = Path.Combine(folder, FileName);
        try
        {
            // FileShare.None takes an exclusive advisory lock (flock) on Unix and a sharing lock on Windows.
            var fs = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            fs.SetLength(0);
            var pid = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\n");
            fs.Write(pid);
            fs.Flush();
            return new DataFolderLock(fs);
        }
        catch (IOException)
        {
            error = $"The data folder {folder} is in use by another run of the game";
            return null;
        }
        catch (UnauthorizedAccessException ex)
        {
            error = $"The data folder {folder} cannot be locked: {ex.Message}";
            return null;
        }
    }

    public void Dispose() => _file.Dispose();
}
