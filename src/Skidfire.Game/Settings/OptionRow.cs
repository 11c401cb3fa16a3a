using Skidfire.Engine.UI;

namespace Skidfire.Game.Settings;

/// <summary>One stepper row of the options screen: the setting it changes, its value label, how a value reads, and how far one step goes.</summary>
public sealed class OptionRow
{
    public OptionRow(Setting setting, Text value, Func<int, string> format, int stride = 1)
    {
        this.setting = setting;
        this.value = value;
        this.format = format;
        this.stride = stride;
    }

    public readonly Setting setting;
    public readonly Text value;
    public readonly Func<int, string> format;
    public readonly int stride;
}
