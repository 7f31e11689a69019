using System.Numerics;
using System.Reflection;
using GarageIdle.Engine.Tests.UI;
using GarageIdle.Engine.UI;
using GarageIdle.Testing;
using Xunit.Sdk;

namespace GarageIdle.Engine.Tests.Testing;

/// <summary>The guard every test runs under: an error the engine logs fails the test, with the message.</summary>
public class LoggedErrorsTests
{
    private static readonly MethodInfo Method = typeof(LoggedErrorsTests).GetMethod(nameof(A_click_handler_that_throws_fails_its_test))!;

    /// <summary>Runs <paramref name="body"/> as a test of its own under the guard; returns how that test ended.</summary>
    private static Task<Exception?> RunGuarded(Action body)
    {
        // A task of its own: the inner guard's flow ends with it and leaves this test's guard as it was.
        return Task.Run<Exception?>(() =>
        {
            var guard = new FailOnLoggedErrorsAttribute();
            guard.Before(Method);
            body();
            return Record.Exception(() => guard.After(Method));
        });
    }

    [Fact]
    public async Task A_click_handler_that_throws_fails_its_test()
    {
        var failure = await RunGuarded(() =>
        {
            var ui = new UiFixture();
            bool clicked = false;
            ui.Button("Buy", new Vector2(200, 100), Vector2.Zero, () => { clicked = true; throw new InvalidOperationException("the till is stuck"); });
            ui.Host.Frame();
            ui.Host.Click(ui.Screen(Vector2.Zero));
            Assert.True(clicked); // the engine caught the throw: the click itself went through
        });
        var e = Assert.IsType<XunitException>(failure);
        Assert.Contains("the till is stuck", e.Message);
        // The line also reached this test's own guard, which would fail it: taken here, as checked above.
        Assert.Contains(LoggedErrors.Take(), l => l.Contains("the till is stuck"));
    }

    [Fact]
    public async Task A_quiet_test_passes_and_a_taken_error_no_longer_fails_it()
    {
        Assert.Null(await RunGuarded(() => { var host = new HeadlessHost(); host.Frames(3); Log.Warning("only a warning"); }));
        Assert.Null(await RunGuarded(() =>
        {
            _ = new HeadlessHost();
            Log.Error("expected");
            Assert.Equal(new[] { "expected" }, LoggedErrors.Take());
        }));
        Assert.Contains("expected", Assert.Single(LoggedErrors.Take()));
    }

    [Fact]
    public async Task A_loop_running_beside_the_test_does_not_fail_it()
    {
        var mine = new HeadlessHost();
        Task<int> beside;
        using (ExecutionContext.SuppressFlow()) // a flow of its own, as a neighbouring test has
        {
            beside = Task.Run(() =>
            {
                var other = new HeadlessHost();
                other.Frame();
                Log.Error("a neighbour's error");
                return other.Runtime.ErrorCount;
            });
        }
        Assert.Equal(1, await beside);
        mine.Frame();
        Assert.Equal(0, mine.Runtime.ErrorCount);
        Assert.Empty(LoggedErrors.Take());
    }
}
