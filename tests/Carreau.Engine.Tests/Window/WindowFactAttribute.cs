using Carreau.Engine.Raylib;

namespace Carreau.Engine.Tests.Window;

/// <summary>Where the window tests can run: reported as skipped, with the reason, where no window can be opened.</summary>
internal static class WindowAvailability
{
    public static readonly string? Missing = X11Display.Problem();

    /// <summary>Also needs a sound card for the audio tests.</summary>
    public static readonly string? MissingForSound = Missing ?? (SoundCards.Any() ? null : "no sound card");
}

/// <summary>A test of the real window.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute() => Skip = WindowAvailability.Missing;
}

/// <summary>A table of tests of the real window.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute() => Skip = WindowAvailability.Missing;
}

/// <summary>A table of tests of the window's sound.</summary>
public sealed class SoundTheoryAttribute : TheoryAttribute
{
    public SoundTheoryAttribute() => Skip = WindowAvailability.MissingForSound;
}

/// <summary>A test of the window's sound.</summary>
public sealed class SoundFactAttribute : FactAttribute
{
    public SoundFactAttribute() => Skip = WindowAvailability.MissingForSound;
}
