namespace Skidfire.Desktop.Tests;

/// <summary>Raylib keeps one global window and sound device per process: its tests never run side by side.</summary>
[CollectionDefinition("Raylib", DisableParallelization = true)]
public sealed class RaylibCollection { }
