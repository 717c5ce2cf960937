#pragma warning disable RS0030 // Storage: opens, reads and sets aside the data folder's files; the set-aside copy is named by wall-clock time
using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace HushHouse.Engine;

/// <summary>
/// Opens the files of the data folder as what they must be: regular files of a sane size. A named pipe, a
/// device, a socket or a folder where a file should be is never opened in a way that could block (it is
/// opened without waiting, looked at and set aside), and no read takes more than its cap. Temporary files
/// are created only as new files under unique names, so a link planted at a temporary path is never followed.
/// </summary>
public static class DataFile
{
    /// <summary>The most any data file is read; a larger file is treated as corrupt.</summary>
    public const long MaxBytes = 4L << 20;
    public const string NotAFileInfix = ".not-a-file-";

    public enum ReadKind { Missing, Ok, NotAFile, TooLarge, Unreadable }

    /// <summary>The outcome of <see cref="Read"/>: the bytes when Ok, else why not (a phrase for a log line).</summary>
    public readonly record struct ReadResult(ReadKind Kind, byte[]? Bytes, string? Error);

    /// <summary>Reads a whole regular file of at most <paramref name="maxBytes"/> bytes; never blocks on a pipe or reads a device without end.</summary>
    public static ReadResult Read(string path, long maxBytes = MaxBytes)
    {
        FileStream stream;
        try
        {
#pragma warning disable CA2000 // disposed by the using block below once the open has succeeded
            var opened = OpenRegular(path, write: false, out string? notAFile, out bool missing);
#pragma warning restore CA2000
            // a file not there yet (every first start) is told without an exception, whose first throw costs a
            // process some milliseconds
            if (missing) return new ReadResult(ReadKind.Missing, null, null);
            if (opened == null) return new ReadResult(ReadKind.NotAFile, null, notAFile);
            stream = opened;
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return new ReadResult(ReadKind.Missing, null, null);
        }
        catch (Exception e) when (IsFileError(e))
        {
            return new ReadResult(ReadKind.Unreadable, null, e.Message);
        }
        using (stream)
        {
            try
            {
                // Read up to one byte past the cap, whatever length the file claims: a growing file claims anything.
                var chunk = new byte[64 * 1024];
                using var content = new MemoryStream((int)Math.Clamp(stream.Length, 0, maxBytes));
                while (true)
                {
                    int read = stream.Read(chunk, 0, (int)Math.Min(chunk.Length, maxBytes + 1 - content.Length));
                    if (read == 0) return new ReadResult(ReadKind.Ok, content.ToArray(), null);
                    content.Write(chunk, 0, read);
                    if (content.Length > maxBytes)
                        return new ReadResult(ReadKind.TooLarge, null, $"it is larger than {maxBytes} bytes, far more than this file takes");
                }
            }
            catch (Exception e) when (IsFileError(e))
            {
                return new ReadResult(ReadKind.Unreadable, null, e.Message);
            }
        }
    }

    /// <summary>
    /// Opens <paramref name="path"/> for appending, creating it when missing. Anything there that is not a
    /// regular file is set aside first (logged after <paramref name="what"/>), so the append never waits on a pipe.
    /// </summary>
    public static FileStream OpenAppend(string path, string what)
    {
        for (int attempt = 0; ; attempt++)
        {
            var stream = OpenRegular(path, write: true, out string? notAFile);
            if (stream != null) return stream;
            if (attempt > 0 || SetAside(path, NotAFileInfix, $"{what} {path} is {notAFile}") == null)
                throw new IOException($"{path} is {notAFile}");
        }
    }

    /// <summary>
    /// Creates a new empty temporary file beside <paramref name="path"/> under a name no one else has: it fails
    /// rather than open anything already there, a link included. Returns the open stream and its path.
    /// </summary>
    public static FileStream CreateTemporary(string path, out string tempPath)
    {
        tempPath = "";
        for (int attempt = 1; ; attempt++)
        {
            string name = path + "." + Convert.ToHexString(System.Security.Cryptography.RandomNumberGenerator.GetBytes(6)).ToLowerInvariant() + ".tmp";
            try
            {
                var stream = new FileStream(name, FileMode.CreateNew, FileAccess.Write, FileShare.None);
                tempPath = name;
                return stream;
            }
            catch (IOException) when (attempt < 5 && Path.Exists(name))
            {
                // Someone holds that name (or planted a link there): take another.
            }
        }
    }

    /// <summary>
    /// Renames <paramref name="path"/> to PATH + INFIX + UTC time (a number added when taken) so nothing overwrites
    /// it; logs <paramref name="what"/> with the outcome. Returns the new path, null when it could not be moved.
    /// </summary>
    public static string? SetAside(string path, string infix, string what)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string target = path + infix + stamp;
        for (int n = 2; Path.Exists(target); n++)
            target = path + infix + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        try
        {
            // A folder stays where it is (File.Move refuses it): moving a whole tree is not this code's call.
            File.Move(path, target, overwrite: false);
            Log.Warning($"{what}. It was kept as {target}.");
            return target;
        }
        catch (Exception e) when (IsFileError(e))
        {
            Log.Error($"{what}. It cannot be set aside ({e.Message}).");
            return null;
        }
    }

    public static bool IsFileError(Exception e) =>
        e is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException;

    /// <summary>
    /// Opens a regular file without ever waiting: on Unix the open does not block (a pipe without a writer opens
    /// at once) and the opened file's type is checked before any byte moves. Null with what it is when it is not a file.
    /// </summary>
    static FileStream? OpenRegular(string path, bool write, out string? notAFile) => OpenRegular(path, write, out notAFile, out _);

    /// <summary>As <see cref="OpenRegular(string, bool, out string?)"/>, but a file to read that is not there (nor a
    /// folder on its way) gives <paramref name="missing"/> and null instead of an exception, where the system says so.</summary>
    static FileStream? OpenRegular(string path, bool write, out string? notAFile, out bool missing)
    {
        notAFile = null;
        missing = false;
        if (OperatingSystem.IsWindows())
        {
            if (Directory.Exists(path)) { notAFile = "a folder"; return null; }
            return write
                ? new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete)
                : new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        }
        var flags = Unix.Flags;
        int mode = write ? flags.WriteOnly | flags.Create | flags.Append : 0;
        int fd = Unix.open(path, mode | flags.NonBlock | flags.NoCtty | flags.CloseOnExec, 0x1B6 /* 0666 less the umask */);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            if (!write && errno is Unix.ENOENT or Unix.ENOTDIR)
            {
                missing = true;
                return null;
            }
            if (errno == Unix.ENOENT) throw new FileNotFoundException($"Could not find file '{path}'.", path);
            if (errno == Unix.ENOTDIR) throw new DirectoryNotFoundException($"Could not find a part of the path '{path}'.");
            // A pipe that nobody reads refuses a non-blocking open for writing: it is still not a file.
            if (errno == Unix.ENXIO) { notAFile = "a named pipe (FIFO)"; return null; }
            if (errno == Unix.EISDIR) { notAFile = "a folder"; return null; }
            string message = Marshal.GetPInvokeErrorMessage(errno);
            if (errno is Unix.EACCES or Unix.EPERM) throw new UnauthorizedAccessException($"Access to the path '{path}' is denied ({message}).");
            throw new IOException($"{path}: {message}");
        }
#pragma warning disable CA2000 // the handle goes to the returned stream, or is disposed here when it is no file
        var handle = new SafeFileHandle(fd, ownsHandle: true);
#pragma warning restore CA2000
        try
        {
            if (Unix.FStat(handle, out var status) != 0) throw new IOException($"{path}: the file's type cannot be read");
            notAFile = (status.Mode & Unix.S_IFMT) switch
            {
                Unix.S_IFREG => null,
                Unix.S_IFIFO => "a named pipe (FIFO)",
                Unix.S_IFCHR => "a character device",
                Unix.S_IFBLK => "a block device",
                Unix.S_IFDIR => "a folder",
                Unix.S_IFSOCK => "a socket",
                _ => "not a regular file",
            };
            if (notAFile != null)
            {
                handle.Dispose();
                return null;
            }
            return new FileStream(handle, write ? FileAccess.Write : FileAccess.Read, bufferSize: 0);
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    static class Unix
    {
        public const int ENOENT = 2, ENXIO = 6, EPERM = 1, EACCES = 13, ENOTDIR = 20, EISDIR = 21;
        public const int S_IFMT = 0xF000, S_IFIFO = 0x1000, S_IFCHR = 0x2000, S_IFDIR = 0x4000, S_IFBLK = 0x6000, S_IFREG = 0x8000, S_IFSOCK = 0xC000;

        public readonly record struct OpenFlags(int WriteOnly, int Create, int Append, int NonBlock, int NoCtty, int CloseOnExec);

        // before the first call of open below, which reads Flags first
        static Unix() => LibcName.Register();

        // The open flags differ between Linux and the BSDs (macOS).
        public static readonly OpenFlags Flags = OperatingSystem.IsLinux()
            ? new OpenFlags(WriteOnly: 1, Create: 0x40, Append: 0x400, NonBlock: 0x800, NoCtty: 0x100, CloseOnExec: 0x80000)
            : new OpenFlags(WriteOnly: 1, Create: 0x200, Append: 0x8, NonBlock: 0x4, NoCtty: 0x20000, CloseOnExec: 0x1000000);

        [DllImport("libc", SetLastError = true)]
        public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

        /// <summary>The runtime's own portable file status (the same layout on every Unix).</summary>
        [StructLayout(LayoutKind.Sequential)]
        public struct FileStatus
        {
            public int Flags;
            public int Mode;
            public uint Uid;
            public uint Gid;
            public long Size;
            public long ATime, ATimeNsec, MTime, MTimeNsec, CTime, CTimeNsec, BirthTime, BirthTimeNsec;
            public long Dev, RDev, Ino;
            public uint UserFlags;
        }

        [DllImport("libSystem.Native", EntryPoint = "SystemNative_FStat", SetLastError = true)]
        public static extern int FStat(SafeFileHandle fd, out FileStatus output);
    }
}
