/*
 * Runs SoftwareRasteriser.Configure on Linux and checks that it fills in LP_NUM_THREADS when unset
 * and keeps a value already there; elsewhere the test returns early and passes.
 */
using QuietDeck.Desktop.Window;

namespace QuietDeck.Desktop.Tests.Window;

public class SoftwareRasteriserTests
{
    [Theory]
    [InlineData(null)]
    [InlineData("3")]
    public void Threads_are_capped_unless_the_user_chose_a_number(string? chosen)
    {
        if (!OperatingSystem.IsLinux()) return;
        const string name = "LP_NUM_THREADS";
        var before = Environment.GetEnvironmentVariable(name);
        try
        {
            // Null removes the variable. The setting is process-wide, so the finally block
            // restores it even when the assert fails.
            Environment.SetEnvironmentVariable(name, chosen);
            SoftwareRasteriser.Configure();
            string expected = chosen ?? Math.Min(SoftwareRasteriser.MaxThreads, Environment.ProcessorCount).ToString();
            Assert.Equal(expected, Environment.GetEnvironmentVariable(name));
        }
        finally
        {
            Environment.SetEnvironmentVariable(name, before);
        }
    }
}
