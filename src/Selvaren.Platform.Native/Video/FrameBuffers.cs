using System.Runtime.InteropServices;

namespace Selvaren.Platform;

/// <summary>
/// Two unmanaged pictures: the decoder writes the back one while the main thread reads the front one;
/// a shown picture swaps them. Nothing is copied in managed code.
/// </summary>
internal sealed class FrameBuffers : IVideoFrames, IDisposable
{
    private readonly object gate = new();
    private IntPtr front, back;
    private long serial;

    public FrameBuffers(int width, int height)
    {
        Layout = new PictureLayout(width, height);
        var bytes = (nuint)Layout.TotalBytes;
        unsafe
        {
            front = (IntPtr)NativeMemory.AllocZeroed(bytes);
            back = (IntPtr)NativeMemory.AllocZeroed(bytes);
        }
    }

    public PictureLayout Layout { get; }
    public long Serial => Interlocked.Read(ref serial);

    /// <summary>Where the decoder writes the next picture.</summary>
    internal IntPtr Back => back;

    /// <summary>The decoder finished a picture: it becomes the front one.</summary>
    internal void Shown()
    {
        lock (gate)
        {
            (front, back) = (back, front);
            Interlocked.Increment(ref serial);
        }
    }

    public IntPtr Lock()
    {
        Monitor.Enter(gate);
        return front;
    }

    public void Unlock() => Monitor.Exit(gate);

    public void Dispose()
    {
        lock (gate)
        {
            unsafe
            {
                NativeMemory.Free((void*)front);
                NativeMemory.Free((void*)back);
            }
            front = back = IntPtr.Zero;
        }
    }
}
