using Xunit;

namespace Skidfire.Testing;

/// <summary>Cases that need Linux file kinds and permissions (FIFOs, /dev/zero, statx, chattr).</summary>
public sealed class LinuxTheoryAttribute : TheoryAttribute
{
    public LinuxTheoryAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "Set up the Linux way here.";
    }
}
