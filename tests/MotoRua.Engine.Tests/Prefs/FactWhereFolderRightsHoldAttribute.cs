namespace MotoRua.Engine.Tests;

/// <summary>
/// A fact that needs file permissions to bite: skipped on Windows and for users (root) who can write into
/// a folder without write permission, which a probe write finds out.
/// </summary>
public sealed class FactWhereFolderRightsHoldAttribute : FactAttribute
{
    static readonly string? SkipReason = Probe();

    public FactWhereFolderRightsHoldAttribute()
    {
        if (SkipReason is not null)
            Skip = SkipReason;
    }

    static string? Probe()
    {
        if (OperatingSystem.IsWindows())
            return "Unix file permissions only";
        string dir = Path.Combine(Path.GetTempPath(), "motorua-probe-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserExecute);
            File.WriteAllText(Path.Combine(dir, "probe"), "");
            return "this user writes into read-only folders (root)";
        }
        catch (UnauthorizedAccessException)
        {
            return null;
        }
        finally
        {
            File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            Directory.Delete(dir, recursive: true);
        }
    }
}
