/*
 * Checks how RemoteDataFirebase decides, table by table, between remote values and built-in
 * defaults. In the tests that fetch, a FakeRemoteService is filled first, the loader is added with
 * it, and frames are stepped until the fetch has been requested. The test then completes the fetch
 * with Answer or an exception, and DeliverFetch waits for the loader's FetchTask and runs one
 * frame so the result reaches the tables. That order matters: the fake's values and Info have to
 * be in place before the pending task completes, because the loader goes on from there.
 */
using System.Text.Json;
using GarageIdle.Engine;
using GarageIdle.Game.Data;
using GarageIdle.Game.Services;
using GarageIdle.Testing;
using static GarageIdle.Game.Tests.Data.LoaderSteps;

namespace GarageIdle.Game.Tests.Data;

public class RemoteDataFirebaseTests
{
    /// <summary>
    /// The fields are set inside the AddComponent callback, not after it returns. With testConfig
    /// the tables are already filled on return, so a flag set later would come too late.
    /// </summary>
    private static RemoteDataFirebase CreateLoader(TestWorld world, IRemoteConfigService? service, bool testConfig = false)
    {
        var go = new GameObject("RemoteData");
        return go.AddComponent<RemoteDataFirebase>(r => { r.remoteService = service; r._isTestConfig = testConfig; });
    }

    [Fact]
    public void Test_config_fills_every_table_from_the_defaults_at_once_without_the_service()
    {
        using var world = new TestWorld();
        var fake = new FakeRemoteService();
        var loader = CreateLoader(world, fake, testConfig: true);
        // True before the test steps a single frame, so in this mode the fill happens while the
        // component is being added.
        Assert.True(loader.loadComplite);
        Assert.Same(loader, RemoteDataFirebase.Instance);
        // Twenty seconds runs past both the start delay and the 15 second timer, so the zero
        // counts below also rule out a late check or fetch.
        world.Host.RunSeconds(20);
        Assert.Equal((0, 0), (fake.Checks, fake.Fetches));
        Assert.True(HasDefaultLevels(loader));
        Assert.Equal(GameContent.Config().TOTAL_UPGRADE_MAIN_PER_MAP * GameContent.MapCount, loader.dataUpgrates.Count);
        Assert.Equal(5, loader.dataItemBuff.Count);
        Assert.Equal(7, loader.dataDailyReward.Count);
        Assert.NotEmpty(loader.dataHardCurrencys);
        Assert.True(loader.dataConfigIS.timeDelayShow > 0);
        // Collection is switched on only in the runs whose dependencies are available, and this
        // mode never asks for them.
        Assert.False(AnalyticsService.Current.IsCollecting);
    }

    [Fact]
    public void The_loader_survives_scene_changes()
    {
        using var world = new TestWorld();
        world.Runtime.Scenes.Register("Empty", _ => { });
        var loader = CreateLoader(world, new FakeRemoteService(), testConfig: true);
        world.Host.LoadScene("Empty");
        world.Host.Frame();
        Assert.NotNull(loader.gameObject);
        // The type is written in full because System has an Object too. Finding the same instance
        // shows that it was carried over and not replaced by a second loader.
        Assert.Same(loader, GarageIdle.Engine.Object.FindObjectOfType<RemoteDataFirebase>());
    }

    [Fact]
    public void The_fetch_starts_after_the_short_delay_and_each_table_is_decided_on_its_own()
    {
        using var world = new TestWorld();
        var fake = new FakeRemoteService();
        // Three kinds of answer side by side: a record with one member, a complete table and an
        // empty text. None is visible to GetValue until ActivateAsync copies Fetched into Active.
        fake.Fetched["configGame"] = """{"configGame":{"timeShowBoosterInfo":7}}""";
        fake.Fetched["dataLevels"] = TwoLevels;
        fake.Fetched["dataCars"] = "";
        var loader = CreateLoader(world, fake);
        // A tenth of a second lies inside the start delay, so not even the dependency check has
        // been made.
        world.Host.RunSeconds(0.1);
        Assert.Equal(0, fake.Checks);
        StepUntil(world.Host, () => fake.Fetches == 1);
        // Collection starts once the dependencies are available, while the fetch is still
        // unanswered and no table is loaded.
        Assert.True(AnalyticsService.Current.IsCollecting);
        Assert.False(loader.loadComplite);

        // Answer sets Info to Success before it completes the task, so code resumed by the task
        // reads the new status.
        fake.Answer();
        DeliverFetch(world.Host, loader);
        Assert.True(loader.loadComplite && loader.fetchDone);
        Assert.Equal(1, fake.Activations);
        // The 7 is remote and the 5 is the record's own initial value. The 0 shows that a partial
        // record is not merged with the built-in text, which has a timeShowVipMembership above
        // zero.
        Assert.Equal((7f, 5f, 0f), (loader.dataConfigGame.timeShowBoosterInfo, loader.dataConfigGame.diamondNewWorldReward, loader.dataConfigGame.timeShowVipMembership));
        Assert.True(HasRemoteLevels(loader));
        Assert.Equal(GameContent.Config().TOTAL_CAR_TYPE_PER_MAP * GameContent.MapCount, loader.dataCars.Count);

        // The timer that fires later changes nothing.
        var levels = loader.dataLevels;
        // Sixteen seconds passes the 15 second timer. Comparing the list by reference also catches
        // a refill with equal values.
        world.Host.RunSeconds(16);
        Assert.Same(levels, loader.dataLevels);
    }

    /// <summary>
    /// At 14.5 seconds the timer has not fired, so the answer still fills the tables with the two
    /// remote levels. At 16 the defaults are already in and the late answer must not replace them.
    /// </summary>
    [Theory]
    [InlineData(1.0, true)]
    [InlineData(14.5, true)]
    [InlineData(16.0, false)]
    public void The_first_of_fetch_answer_and_15_second_timer_fills_the_tables(double answerAfter, bool remoteWins)
    {
        using var world = new TestWorld();
        var fake = new FakeRemoteService();
        fake.Fetched["dataLevels"] = TwoLevels;
        var loader = CreateLoader(world, fake);
        StepUntil(world.Host, () => fake.Fetches == 1);
        world.Host.RunSeconds(answerAfter);
        Assert.Equal(answerAfter > 15, loader.loadComplite);
        fake.Answer();
        // The late answer is delivered in the 16 second case too, so the checks below run after
        // the loader has had its chance to overwrite the tables.
        DeliverFetch(world.Host, loader);
        Assert.True(loader.loadComplite);
        Assert.Equal(remoteWins, HasRemoteLevels(loader));
        Assert.Equal(!remoteWins, HasDefaultLevels(loader));
    }

    [Fact]
    public void A_failed_fetch_uses_the_values_already_active_and_defaults_for_the_rest()
    {
        using var world = new TestWorld();
        var fake = new FakeRemoteService();
        // Written to Active and not Fetched, as if an earlier run had activated it. GetValue can
        // then return it without a new activation.
        fake.Active["dataLevels"] = TwoLevels;
        var loader = CreateLoader(world, fake);
        StepUntil(world.Host, () => fake.Fetches == 1);
        // Info must describe the failure before SetException ends the task, for the same reason
        // that Answer sets it first.
        fake.Info = new ConfigInfo(LastFetchStatus.Failure, FetchFailureReason.Throttled, GameClock.UtcNow.AddMinutes(5), default);
        fake.Fetch.SetException(new HttpRequestException("throttled"));
        // Wait rethrows the exception of a faulted task, so this also requires the loader's
        // FetchTask to end normally although the service's own task failed.
        DeliverFetch(world.Host, loader);
        Assert.True(loader.loadComplite);
        Assert.Equal(0, fake.Activations);
        Assert.True(HasRemoteLevels(loader));
        Assert.Equal(5, loader.dataItemBuff.Count);
    }

    [Theory]
    [InlineData(DependencyStatus.Available, true)]
    [InlineData(DependencyStatus.UnavailableMissing, false)]
    [InlineData(DependencyStatus.UnavailableOther, false)]
    public void Unavailable_dependencies_are_fixed_once_or_the_defaults_are_used(DependencyStatus afterFix, bool fetches)
    {
        using var world = new TestWorld();
        using var all = new LogCapture(LogLevel.Info);
        var fake = new FakeRemoteService { Status = DependencyStatus.UnavailableMissing, StatusAfterFix = afterFix };
        var loader = CreateLoader(world, fake);
        // The second check is the one made after the fix. FixDependenciesAsync has by then
        // replaced Status with StatusAfterFix, which decides whether a fetch or the defaults
        // follow.
        StepUntil(world.Host, () => fake.Checks == 2 && (fetches ? fake.Fetches == 1 : loader.loadComplite));
        Assert.Equal(1, fake.Fixes);
        Assert.Equal(afterFix, loader.dependencyStatus);
        Assert.Equal(fetches, AnalyticsService.Current.IsCollecting);
        if (!fetches)
        {
            Assert.True(HasDefaultLevels(loader));
            // No address at all is a normal desktop start: information, not an error.
            bool missing = afterFix == DependencyStatus.UnavailableMissing;
            Assert.Equal(missing, all.Any("No remote configuration address"));
            // UnavailableMissing must leave no logged error, while UnavailableOther must leave
            // exactly this one.
            Assert.Equal(missing ? Array.Empty<string>() : new[] { $"Could not resolve all remote configuration dependencies: {afterFix}" }, LoggedErrors.Take());
        }
    }

    /// <summary>
    /// The cases range from broken JSON to valid JSON of no use: a wrong shape, no rows, a null row
    /// or a null record. A wrong member name parses as an empty table, since unknown members are
    /// ignored, so the loader has to refuse that itself.
    /// </summary>
    [Theory]
    [InlineData("dataLevels", "{ not json")]
    [InlineData("dataLevels", """{"dataLevels":{"level":1}}""")]
    [InlineData("dataLevels", """{"dataLevels":[]}""")]
    [InlineData("dataLevels", """{"dataLevels":[null]}""")]
    [InlineData("dataLevels", """{"dataLevels":null}""")]
    [InlineData("dataLevels", """{"somethingElse":[{"level":1}]}""")]
    [InlineData("dataItemBuff", """{"dataItemBuff":[{"itemID":1},{"itemID":2}]}""")]
    [InlineData("configGame", """{"configGame":null}""")]
    [InlineData("configGame", """{"configGame":[1,2]}""")]
    public void A_remote_table_that_cannot_be_used_falls_back_to_its_default_and_is_logged(string key, string text)
    {
        using var world = new TestWorld();
        using var warnings = new LogCapture(LogLevel.Warning);
        var fake = new FakeRemoteService();
        // Set in Active directly. Answer leads to an activation with nothing in Fetched, which
        // leaves these values as they are.
        fake.Active[key] = text;
        fake.Active["dataCars"] = """{"dataCars":[""" + string.Join(",", Enumerable.Repeat("""{"carIncome":3}""", 36)) + "]}";
        var loader = CreateLoader(world, fake);
        StepUntil(world.Host, () => fake.Fetches == 1);
        fake.Answer();
        DeliverFetch(world.Host, loader);

        Assert.True(loader.loadComplite);
        Assert.True(warnings.Any($"'{key}'"), string.Join("\n", warnings.Lines));
        // These checks hold whichever key is broken: the other tables have no remote value and end
        // on their defaults as well.
        Assert.True(HasDefaultLevels(loader));
        Assert.Equal(5, loader.dataItemBuff.Count);
        Assert.Equal(5f, loader.dataConfigGame.diamondNewWorldReward);
        Assert.True(loader.dataConfigGame.timeShowVipMembership > 0);
        // The good table beside it still comes from the remote value.
        Assert.All(loader.dataCars, c => Assert.Equal(3f, c.carIncome));
    }

    [Fact]
    public void A_broken_default_text_keeps_the_table_as_it_was_and_logs_an_error()
    {
        using var world = new TestWorld();
        var go = new GameObject("RemoteData");
        // The built-in text itself is broken here, so there is nothing left to fall back to. The
        // level list stays empty as created, an error is logged instead of a warning, and the
        // other tables still fill.
        var loader = go.AddComponent<RemoteDataFirebase>(r => { r._isTestConfig = true; r.data_Level_Default = "[oops"; });
        Assert.True(loader.loadComplite);
        Assert.Empty(loader.dataLevels);
        Assert.Contains(LoggedErrors.Take(), l => l.Contains("'dataLevels'"));
        Assert.Equal(5, loader.dataItemBuff.Count);
    }

    [Fact]
    public void Every_table_default_is_used_when_the_remote_values_are_all_empty()
    {
        using var world = new TestWorld();
        var fake = new FakeRemoteService();
        foreach (var key in DefaultContent.Keys) fake.Active[key] = "";
        var loader = CreateLoader(world, fake);
        StepUntil(world.Host, () => fake.Fetches == 1);
        fake.Answer();
        DeliverFetch(world.Host, loader);
        // A loader in test mode takes every table from the defaults, which makes it the expected
        // result. The two hold separate objects, so they are compared as JSON text written with
        // the same options.
        var reference = new GameObject("Reference").AddComponent<RemoteDataFirebase>(r => r._isTestConfig = true);
        foreach (var (a, b) in new (object, object)[]
        {
            (loader.dataUpgrates, reference.dataUpgrates), (loader.dataUpgradeStations, reference.dataUpgradeStations),
            (loader.dataAchievement, reference.dataAchievement), (loader.dataBoosters, reference.dataBoosters),
            (loader.dataConfigIS, reference.dataConfigIS), (loader.dataStation, reference.dataStation),
        })
            Assert.Equal(JsonSerializer.Serialize(b, TableJson.Options), JsonSerializer.Serialize(a, TableJson.Options));
    }
}
