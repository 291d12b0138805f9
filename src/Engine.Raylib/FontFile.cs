using System.IO.MemoryMappedFiles;

namespace Engine.RaylibHost;

/// <summary>
/// A font file mapped read-only for the rasteriser, which needs it whole for every batch of new glyphs. A
/// Hangul face is 4–5 MB; mapped, only the tables and outlines it has read take memory, and those pages are
/// the file's, not the process's own.
/// </summary>
internal sealed unsafe class FontFile : IDisposable
{
    private readonly MemoryMappedFile _map;
    private readonly MemoryMappedViewAccessor _view;
    private byte* _data;

    private FontFile(MemoryMappedFile map, MemoryMappedViewAccessor view, byte* data, int length)
    {
        _map = map;
        _view = view;
        _data = data;
        Length = length;
    }

    /// <summary>Maps the file; IOException or UnauthorizedAccessException when it cannot be read, ArgumentException when it is empty.</summary>
    public static FontFile Open(string path)
    {
        long length = new FileInfo(path).Length;
        if (length <= 0 || length > int.MaxValue) throw new ArgumentException($"'{path}' is empty or too large for a font.");
        var map = MemoryMappedFile.CreateFromFile(path, FileMode.Open, null, 0, MemoryMappedFileAccess.Read);
        try
        {
            var view = map.CreateViewAccessor(0, length, MemoryMappedFileAccess.Read);
            byte* data = null;
            view.SafeMemoryMappedViewHandle.AcquirePointer(ref data);
            return new FontFile(map, view, data + view.PointerOffset, (int)length);
        }
        catch
        {
            map.Dispose();
            throw;
        }
    }

    /// <summary>The file's bytes; null once disposed.</summary>
    public byte* Data => _data;

    public int Length { get; }

    public void Dispose()
    {
        if (_data == null) return;
        _data = null;
        _view.SafeMemoryMappedViewHandle.ReleasePointer();
        _view.Dispose();
        _map.Dispose();
    }
}
