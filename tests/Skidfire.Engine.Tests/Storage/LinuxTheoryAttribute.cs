namespace Skidfire.Engine.Tests.Storage;

/// <summary>Cases that need Linux file kinds (FIFOs, /dev/zero, statx).</summary>
public sealed class LinuxTheoryAttribute : TheoryAttribute
{
    public LinuxTheoryAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "FIFOs and /dev/zero are set up the Linux way here.";
    }
}
