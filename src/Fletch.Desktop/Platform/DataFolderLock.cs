using Fletch.Engine;

namespace Fletch.Desktop.Platform;

/// <summary>Thrown when another run of the game holds the data folder.</summary>
public sealed class DataFolderInUseException(string message) : IOException(message);

/// <summary>
/// One run of the game per data folder. Each run keeps its own copy of the preferences and the
/// save in memory and writes the whole file back, so two runs on one folder would each write over
/// what the other finished (a level completed in one window vanished when the other saved). The
/// lock is the file "fletch.lock" in the folder, held open without sharing for the whole run; the
/// operating system lets go of it when the process ends, however it ends, so a crash leaves no
/// stale lock behind. The file itself is left in place: deleting it on the way out would let a
/// third run lock a new file while a second still waits on the old one.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "fletch.lock";

    private readonly FileStream _file;

    private DataFolderLock(FileStream file) => _file = file;

    /// <summary>Takes the lock of <paramref name="folder"/>, or throws
    /// <see cref="DataFolderInUseException"/> when another run holds it. A lock file that cannot
    /// be made at all (a read-only folder, a folder or a link out of it in its place) gives no
    /// lock and the reason in <paramref name="problem"/>: the run goes on, as it does when its log
    /// cannot be written.</summary>
    public static DataFolderLock? Acquire(string folder, out string? problem)
    {
        problem = null;
        string path;
        try
        {
            path = DataFiles.ForWriting(folder, "/" + FileName, "lock file");
            return new DataFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (DataFileException e)
        {
            problem = e.Message;
            return null;
        }
        catch (UnauthorizedAccessException e)
        {
            problem = e.Message;
            return null;
        }
        catch (IOException e) when (e is not FileNotFoundException and not DirectoryNotFoundException
                                    && File.Exists(Path.Combine(folder, FileName)))
        {
            throw new DataFolderInUseException(
                $"another run of the game is using the data folder '{Path.GetFullPath(folder)}'; close it first, or give this one its own --data-dir");
        }
        catch (IOException e)
        {
            problem = e.Message;
            return null;
        }
    }

    public void Dispose() => _file.Dispose();
}
