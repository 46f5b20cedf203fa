using Quorvex.Engine.Raylib;

namespace Quorvex.Tests.Rendering;

public class WindowLibraryEnvironmentTests
{
    [Fact]
    public void WhatWasSetForTheWindowIsTakenOutAndTheUsersOwnValueIsKept()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        // Names of this test's own, so that nothing else in the process reads them.
        string ours = "QUORVEX_TEST_WINDOW_ONLY_" + Environment.ProcessId;
        string users = "QUORVEX_TEST_USERS_" + Environment.ProcessId;
        // A value that was there before the window is the user's: neither replaced nor removed.
        var user = new WindowLibraryEnvironment();
        user.SetUnlessSet(users, "theirs");
        var environment = new WindowLibraryEnvironment();
        environment.SetUnlessSet(ours, "4");
        environment.SetUnlessSet(users, "4");
        Assert.True(WindowLibraryEnvironment.IsSet(ours));
        environment.Restore();
        Assert.False(WindowLibraryEnvironment.IsSet(ours));
        Assert.True(WindowLibraryEnvironment.IsSet(users));
        user.Restore();
    }
}
