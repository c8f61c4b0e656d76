namespace CakeGame.Engine;

public sealed class RuntimeOptions
{
    /// <summary>Folder for the preference store, pictures and the log. Null: the user's data folder.</summary>
    public string? DataPath { get; init; }
    /// <summary>Root folder of the content (assets/). Null: "assets" beside the executable.</summary>
    public string? ContentRoot { get; init; }
    /// <summary>Local dates (daily rewards, sale clocks). Tests inject a fake clock.</summary>
    public TimeProvider Clock { get; init; } = TimeProvider.System;
    /// <summary>Rethrow exceptions from components instead of logging them (tests want this).</summary>
    public bool ThrowOnComponentError { get; init; }
    /// <summary>Frames a background scene load takes to reach 90 %.</summary>
    public int AsyncLoadFrames { get; init; } = 2;
    /// <summary>Write the log file in the data folder.</summary>
    public bool LogToFile { get; init; } = true;
    /// <summary>Echo the log to the console.</summary>
    public bool LogToConsole { get; init; } = true;
    /// <summary>Reference screen the game is laid out for.</summary>
    public int ScreenWidth { get; init; } = 1920;
    public int ScreenHeight { get; init; } = 1080;
    /// <summary>The disk as the data folder's checks and the preference store see it (tests make it fail).</summary>
    internal IFileSystem Files { get; init; } = DiskFileSystem.Instance;
}
