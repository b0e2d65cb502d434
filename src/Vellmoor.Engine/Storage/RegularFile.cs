using System.Runtime.InteropServices;

namespace Vellmoor.Engine.Storage;

/// <summary>
/// Reads files the game keeps or ships (the store, content, fonts) with two guards a plain read lacks: anything but
/// a regular file is refused before it is opened, because opening a named pipe blocks until someone writes to it
/// and a link to a device such as <c>/dev/zero</c> never ends; and at most a given number of bytes is read, so a
/// huge file cannot eat the game's memory. Failures are <see cref="IOException"/>s that say which guard refused.
/// </summary>
public static class RegularFile
{
    /// <summary>The largest data file (a catalogue, tuning, a layout, an input map) read, in bytes.</summary>
    public const long MaxContentBytes = 16L << 20;

    /// <summary>
    /// The whole file at <paramref name="path"/> (links followed), at most <paramref name="maxBytes"/> bytes long.
    /// Throws <see cref="FileNotFoundException"/> when nothing is there, <see cref="IOException"/> for a folder, pipe,
    /// device or socket or a file over the limit, and <see cref="UnauthorizedAccessException"/> when it may not be read.
    /// </summary>
    public static byte[] ReadAllBytes(string path, long maxBytes)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        switch (KindOf(path))
        {
            case FileKind.Missing:
                throw new FileNotFoundException($"{path} does not exist", path);
            case FileKind.Folder:
                throw new IOException($"{path} is a folder, not a file");
            case FileKind.Special:
                throw new IOException($"{path} is not a regular file (a pipe, device or socket)");
            case FileKind.Inaccessible:
                throw new UnauthorizedAccessException($"{path} cannot be looked at (no access to its folder)");
        }
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.None);
        // Read to the end rather than trusting the length, which can change while reading.
        using var memory = new MemoryStream((int)Math.Min(stream.Length, Math.Min(maxBytes, Array.MaxLength)));
        var chunk = new byte[81920];
        int read;
        while ((read = stream.Read(chunk)) > 0)
        {
            if (memory.Length + read > maxBytes)
            {
                throw new IOException($"{path} is larger than {maxBytes} bytes");
            }
            memory.Write(chunk, 0, read);
        }
        return memory.ToArray();
    }

    /// <summary>The file as UTF-8 text (a leading byte-order mark dropped), with the guards of <see cref="ReadAllBytes"/>.</summary>
    public static string ReadAllText(string path, long maxBytes) =>
        System.Text.Encoding.UTF8.GetString(WithoutByteOrderMark(ReadAllBytes(path, maxBytes)));

    /// <summary>The bytes after a UTF-8 byte-order mark, or all of them when there is none.</summary>
    public static ReadOnlySpan<byte> WithoutByteOrderMark(ReadOnlySpan<byte> bytes) =>
        bytes.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? bytes[3..] : bytes;

    /// <summary>What is at <paramref name="path"/>, links followed (a dangling link reads as missing).</summary>
    public static FileKind KindOf(string path)
    {
        if (OperatingSystem.IsLinux())
        {
            var mode = LinuxFileMode(path, out var error);
            if (mode is { } m)
            {
                return (m & TypeMask) switch
                {
                    RegularType => FileKind.Regular,
                    FolderType => FileKind.Folder,
                    _ => FileKind.Special,
                };
            }
            return error is NoSuchEntry or NotAFolder ? FileKind.Missing : FileKind.Inaccessible;
        }
        // Elsewhere the framework tells files from folders; pipes and devices are rare enough there to read as files.
        if (Directory.Exists(path))
        {
            return FileKind.Folder;
        }
        return File.Exists(path) ? FileKind.Regular : FileKind.Missing;
    }

    private const int TypeMask = 0xF000;
    private const int RegularType = 0x8000;
    private const int FolderType = 0x4000;
    private const int NoSuchEntry = 2;
    private const int NotAFolder = 20;

    /// <summary>The st_mode of the file, or null with the error number when it cannot be looked at.</summary>
    private static unsafe int? LinuxFileMode(string path, out int error)
    {
        error = 0;
        // statx has one layout on every architecture, unlike stat: the mode is the 16-bit field at byte 28.
        const int currentFolder = -100;
        const uint typeWanted = 0x1;
        var buffer = stackalloc byte[256];
        try
        {
            if (NativeMethods.statx(currentFolder, path, 0, typeWanted, buffer) == 0)
            {
                return *(ushort*)(buffer + 28);
            }
            error = Marshal.GetLastPInvokeError();
            return null;
        }
        catch (EntryPointNotFoundException)
        {
            // A C library older than statx: tell only files from folders.
            error = NoSuchEntry;
            return Directory.Exists(path) ? FolderType : File.Exists(path) ? RegularType : null;
        }
    }

    private static unsafe class NativeMethods
    {
        [DllImport("libc", SetLastError = true)]
        public static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte* buffer);
    }
}
