using System.Buffers;
using System.IO.MemoryMappedFiles;

namespace Pegwise.Desktop.Text;

/// <summary>
/// The bytes of a font: an array, or a file opened read-only and mapped copy-on-write (pages are read
/// as touched, and a write stays in this process): font files belong to the system and are not ours to write.
/// </summary>
internal abstract class FontBytes : IDisposable
{
    public abstract Memory<byte> Memory { get; }

    public Span<byte> Span => Memory.Span;

    public static FontBytes Of(byte[] data) => new ArrayBytes(data);

    /// <summary>Maps <paramref name="length"/> bytes of a file privately: writes stay in this process.</summary>
    public static FontBytes Map(string path, long length) => new MappedBytes(path, length);

    public abstract void Dispose();

    private sealed class ArrayBytes(byte[] data) : FontBytes
    {
        public override Memory<byte> Memory => data;

        public override void Dispose()
        {
        }
    }

    private sealed unsafe class MappedBytes : FontBytes
    {
        private readonly MemoryMappedFile _file;
        private readonly MemoryMappedViewAccessor _view;
        private readonly Manager _manager;

        public MappedBytes(string path, long length)
        {
            if (length > int.MaxValue)
                throw new InvalidDataException("The font file is too large.");
            // Mapping by path would open the file for writing, which only its owner may do.
            var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1);
            try
            {
                _file = MemoryMappedFile.CreateFromFile(stream, null, 0, MemoryMappedFileAccess.CopyOnWrite, HandleInheritability.None, leaveOpen: false);
            }
            catch
            {
                stream.Dispose();
                throw;
            }
            _view = _file.CreateViewAccessor(0, length, MemoryMappedFileAccess.CopyOnWrite);
            byte* pointer = null;
            _view.SafeMemoryMappedViewHandle.AcquirePointer(ref pointer);
            _manager = new Manager(pointer + _view.PointerOffset, (int)length);
        }

        public override Memory<byte> Memory => _manager.Memory;

        public override void Dispose()
        {
            _view.SafeMemoryMappedViewHandle.ReleasePointer();
            _view.Dispose();
            _file.Dispose();
        }

        /// <summary>Memory over the mapped view; it stays valid while the view is held, so pinning is a no-op.</summary>
        private sealed class Manager(byte* pointer, int length) : MemoryManager<byte>
        {
            public override Span<byte> GetSpan() => new(pointer, length);

            public override MemoryHandle Pin(int elementIndex = 0) => new(pointer + elementIndex);

            public override void Unpin()
            {
            }

            protected override void Dispose(bool disposing)
            {
            }
        }
    }
}
