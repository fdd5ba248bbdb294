namespace Selvaren.Platform;

/// <summary>
/// New content written beside its target and flushed to disk, not yet in its place: <see cref="Commit"/>
/// renames it over the target, disposing without a commit removes it. The temporary file stays locked
/// (FileShare.None) while it lives, so a start-up sweep never takes it.
/// </summary>
public sealed class StagedFile : IDisposable
{
    private readonly string temp;
    private FileStream? stream;
    private bool committed;

    internal StagedFile(string target, string temp, ReadOnlySpan<byte> bytes)
    {
        Target = target;
        this.temp = temp;
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = PrivatePaths.OwnerFile;
        try
        {
            stream = new FileStream(temp, options);
            PrivatePaths.Apply(stream.SafeFileHandle);
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    public string Target { get; }

    /// <summary>Puts the content in place; without <paramref name="overwrite"/> a file already there stays and this throws.</summary>
    /// <exception cref="IOException">The rename failed; the staged content is still there to retry or drop.</exception>
    public void Commit(bool overwrite = true)
    {
        ObjectDisposedException.ThrowIf(committed || stream is null, this);
        // Unix renames the locked file; Windows can only move it once the handle is closed.
        if (!OperatingSystem.IsWindows()) File.Move(temp, Target, overwrite);
        else
        {
            stream.Dispose();
            stream = null;
            File.Move(temp, Target, overwrite);
        }
        committed = true;
        stream?.Dispose();
        stream = null;
    }

    public void Dispose()
    {
        stream?.Dispose();
        stream = null;
        if (committed) return;
        try { File.Delete(temp); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
