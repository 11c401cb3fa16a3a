namespace Skidfire.Desktop.Tests.Shell;

/// <summary>Cases that need Linux file kinds and permissions.</summary>
public sealed class LinuxTheoryAttribute : TheoryAttribute
{
    public LinuxTheoryAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "Set up the Linux way here.";
    }
}
