#pragma warning disable RS0030 // Storage: writes files durably; the short sleep spaces retries of a rename a virus scanner holds on Windows, off the frame's path
using System.Runtime.InteropServices;

namespace HushHouse.Engine;

/// <summary>
/// Replaces a file's content so that a crash at any moment leaves either the old or the new content:
/// write a temporary file beside it, flush it to the disk, rename it over the target, flush the folder.
/// The temporary file is always a new one under a unique name, never a file or link found at that path.
/// </summary>
public static class DurableFile
{
    const int ReplaceAttempts = 10;
    static readonly TimeSpan ReplaceRetryDelay = TimeSpan.FromMilliseconds(50);

    /// <summary>Writes <paramref name="content"/> to <paramref name="path"/>. On Windows the old file, if any,
    /// becomes <paramref name="windowsBackupPath"/> in the same step. Throws IOException-family errors.</summary>
    public static void Write(string path, ReadOnlySpan<byte> content, string? windowsBackupPath = null, bool syncFolder = true)
    {
        string temp = "";
        try
        {
            using (var stream = DataFile.CreateTemporary(path, out temp))
            {
                stream.Write(content);
                stream.Flush(flushToDisk: true);
            }
            if (OperatingSystem.IsWindows()) ReplaceOnWindows(temp, path, windowsBackupPath);
            else File.Move(temp, path, overwrite: true);
        }
        catch
        {
            try { if (temp.Length > 0) File.Delete(temp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            throw;
        }
        if (syncFolder) SyncFolder(Path.GetDirectoryName(Path.GetFullPath(path))!);
    }

    static void ReplaceOnWindows(string temp, string path, string? backup)
    {
        for (int attempt = 1; ; attempt++)
        {
            try
            {
                if (File.Exists(path)) File.Replace(temp, path, backup, ignoreMetadataErrors: true);
                else File.Move(temp, path, overwrite: true);
                return;
            }
            // Virus scanners and indexers hold files open for a moment; try again briefly.
            catch (Exception e) when (attempt < ReplaceAttempts && e is IOException or UnauthorizedAccessException)
            {
                Thread.Sleep(ReplaceRetryDelay);
            }
        }
    }

    /// <summary>Makes renames in <paramref name="folder"/> durable where the OS allows it. Failures are ignored;
    /// the return value says whether the folder was flushed (false where the OS offers no way).</summary>
    public static bool SyncFolder(string folder)
    {
        if (!OperatingSystem.IsLinux()) return false;
        LibcName.Register();
        try
        {
            int fd = open(folder, ORdOnly | ODirectory);
            if (fd < 0) return false;
            try { return fsync(fd) == 0; }
            finally { _ = close(fd); } // nothing to do about a failed close of a read-only handle
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or MarshalDirectiveException)
        {
            return false;
        }
    }

    const int ORdOnly = 0;
    // O_DIRECTORY differs between Linux architectures.
    static int ODirectory => RuntimeInformation.ProcessArchitecture is Architecture.Arm or Architecture.Arm64 ? 0x4000 : 0x10000;

    [DllImport("libc", SetLastError = true)]
    static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", SetLastError = true)]
    static extern int fsync(int fd);

    [DllImport("libc", SetLastError = true)]
    static extern int close(int fd);
}
