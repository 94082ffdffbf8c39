using System.Runtime.InteropServices;

namespace Kelp.Engine.Rendering;

/// <summary>
/// RGBA pixels in native memory, outside the managed heap: a page is read from disk straight into it,
/// handed to the GPU from it and freed as soon as the upload is done.
/// </summary>
public sealed unsafe class PixelBuffer : IDisposable
{
    private byte* _data;

    public PixelBuffer(int length)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(length);
        _data = (byte*)NativeMemory.Alloc((nuint)length);
        Length = length;
    }

    public int Length { get; }

    /// <summary>The first byte; valid until the buffer is disposed.</summary>
    public byte* Data => _data != null ? _data : throw new ObjectDisposedException(nameof(PixelBuffer));

    public Span<byte> Span => new(Data, Length);

    // A page read ahead and never drawn still gives its memory back.
    ~PixelBuffer() => Free();

    public void Dispose()
    {
        Free();
        GC.SuppressFinalize(this);
    }

    private void Free()
    {
        if (_data != null)
        {
            NativeMemory.Free(_data);
            _data = null;
        }
    }
}

/// <summary>Where a texture's pixels are read from when it is needed (a packed page on disk).</summary>
public interface ITexturePixelSource
{
    /// <summary>Fills <paramref name="destination"/> (width × height × 4 bytes) with the pixels; may run on any thread.</summary>
    void ReadPixels(Span<byte> destination);
}
