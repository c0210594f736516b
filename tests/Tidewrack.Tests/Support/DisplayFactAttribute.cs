namespace Tidewrack.Tests.Support;

/// <summary>A test that draws in a window: it runs only where there is a display (DISPLAY set), else it is skipped.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (!HasDisplay)
        {
            Skip = "No display (DISPLAY is not set); drawing tests need one, e.g. under xvfb-run.";
        }
    }

    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
}
