/// <summary>
/// The runtime calls this before the entry point when the assembly is named in DOTNET_STARTUP_HOOKS; only the
/// kill tests' child does that. In a test run it is never called.
/// </summary>
internal static class StartupHook
{
    public static void Initialize() => QuietDeck.Tests.Robustness.KillChild.RunIfAsked();
}
