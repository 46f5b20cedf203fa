using System.Diagnostics;

namespace Quorvex.Tests.Window;

/// <summary>
/// Runs the tests that open the window library inside their own process (the renderer's atlas
/// tests) in a child test run of this assembly, so a crash of the library's start-up fails this
/// one test instead of taking every other result of the suite with it.
/// </summary>
[Collection(WindowCollection.Name)]
public class InProcessWindowChildTests(XvfbFixture x)
{
    [Fact]
    public async Task The_renderer_tests_pass_in_a_test_process_of_their_own()
    {
        string display = x.RequireDisplay();

        // The window library's start-up has crashed its process on a loaded machine before any test
        // ran; such a crash is run again once, and said if it happens twice. A failing test is not.
        var (ended, exit, said) = await RunChild(display);
        if (ended && exit != 0 && HostCrashed(said))
        {
            string first = said;
            (ended, exit, said) = await RunChild(display);
            said = "the first child test run crashed:\n" + first + "\nthe second:\n" + said;
        }

        Assert.True(ended, "the child test run gave no answer in 5 minutes:\n" + said);
        Assert.True(exit == 0, $"the child test run ended with {exit}:\n{said}");

        // A filter that matched nothing would pass too: the child must have run them all.
        Assert.Contains("Passed:     4", said);
    }

    private static bool HostCrashed(string said) =>
        said.Contains("Test host process crashed", StringComparison.Ordinal) || said.Contains("test run was aborted", StringComparison.OrdinalIgnoreCase);

    private static async Task<(bool Ended, int Exit, string Said)> RunChild(string display)
    {
        string assembly = typeof(InProcessWindowChildTests).Assembly.Location;
        string results = Directory.CreateTempSubdirectory("quorvex-inprocess").FullName;
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string arg in new[] { "test", assembly, "--filter", $"FullyQualifiedName~{typeof(AtlasWindowTests).FullName}", "--results-directory", results })
        {
            psi.ArgumentList.Add(arg);
        }

        psi.Environment[InProcessWindowFactAttribute.Variable] = "1";
        psi.Environment["DISPLAY"] = display;
        psi.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        psi.Environment["DOTNET_NOLOGO"] = "1";

        using var child = Process.Start(psi)!;
        var output = child.StandardOutput.ReadToEndAsync();
        var error = child.StandardError.ReadToEndAsync();
        using var deadline = new CancellationTokenSource(TimeSpan.FromMinutes(5));
        bool ended = true;
        try
        {
            await child.WaitForExitAsync(deadline.Token);
        }
        catch (OperationCanceledException)
        {
            ended = false;
            child.Kill(entireProcessTree: true);
            await child.WaitForExitAsync();
        }

        Directory.Delete(results, true);
        return (ended, child.ExitCode, await output + await error);
    }
}
