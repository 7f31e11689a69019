using GarageIdle.Engine;
using GarageIdle.Game.Core;
using GarageIdle.Game.Data;
using GarageIdle.Game.Simulation;
using GarageIdle.Game.Tests.Data;

namespace GarageIdle.Game.Tests.Simulation;

public class LoadingTests
{
    private sealed class Probe : Component { }

    /// <summary>Opens the loading scene and returns the scene that follows it and when it opened.</summary>
    private static (string scene, float at) RunLoading(int firstPlay, bool tablesReady)
    {
        var host = new HeadlessHost(720, 1280);
        host.Runtime.GetService(PreferenceStore.InMemory);
        PlayerPrefsSave.isFirstPlayGame = firstPlay;
        GameScenes.RegisterAll(host.Runtime.Scenes);
        // The simulation scene itself is played elsewhere; here only the trip to it counts.
        host.Runtime.Scenes.Register(GameScenes.FirstSimulation, _ => new GameObject("Simulation").AddComponent<Probe>());
        // The content loader as the loading scene would make it, but with a fetch that never answers unless the tables are ready.
        var loader = new GameObject("RemoteDataFirebase").AddComponent<RemoteDataFirebase>(r =>
        {
            r._isTestConfig = tablesReady;
            r.remoteService = new FakeRemoteService();
        });
        host.LoadScene(GameScenes.Loading);
        while (host.Runtime.Scenes.GetActiveScene().name == GameScenes.Loading)
        {
            host.Frame();
            Assert.True(host.Runtime.Time.time < 10f, "the loading scene never moved on");
        }
        if (host.Runtime.Scenes.GetActiveScene().name == "Game") Assert.True(loader.loadComplite);
        Assert.False(loader.gameObject.IsDestroyed); // the loader outlives the loading scene
        return (host.Runtime.Scenes.GetActiveScene().name, host.Runtime.Time.time);
    }

    [Theory]
    [InlineData(0, true, "Scene1.1", 3f)]
    [InlineData(0, false, "Scene1.1", 3f)]  // a new player goes to the first simulation scene whether or not the tables arrived
    [InlineData(1, true, "Game", 3f)]
    [InlineData(1, false, "Game", 4f)]      // tables not ready: filled from the built-in texts, one second more
    public void After_three_seconds_the_player_goes_to_the_workshop_or_the_garage(int firstPlay, bool ready, string next, float at)
    {
        var (scene, time) = RunLoading(firstPlay, ready);
        Assert.Equal(next, scene);
        Assert.InRange(time, at, at + 0.05f);
    }

    [Theory]
    [InlineData(0f, 1)]
    [InlineData(0.5f, 51)]
    [InlineData(0.985f, 99)]
    [InlineData(0.994f, 100)]
    [InlineData(1f, 100)]      // a full bar never reads past 100
    [InlineData(1.2f, 100)]    // nor does a bar whose animation overshoots
    public void The_loading_text_shows_the_fill_plus_one_percent_up_to_100(float fill, int percent)
    {
        Assert.Equal(percent, LoadingManager.ProgressPercent(fill));
    }

    [Fact]
    public void Opening_the_current_scene_again_does_nothing_and_a_sub_scene_loads_once()
    {
        var host = new HeadlessHost();
        int builds = 0;
        host.Runtime.Scenes.Register("A", _ => builds++);
        host.Runtime.Scenes.Register("B", _ => builds++);
        SceneController.CurrentScene = AllSceneName.Test;
        SceneController.ListCurrentSubScene.Clear();
        SceneController.OpenScene("A");
        host.Frame();
        SceneController.OpenScene("A");
        host.Frame();
        Assert.Equal(1, builds);
        SceneController.OpenSubScene("B");
        SceneController.OpenSubScene("B");
        host.Frame();
        Assert.Equal(2, builds);
        SceneController.CloseSubScene("B");
        host.Frame();
        Assert.Null(host.Runtime.Scenes.GetSceneByName("B"));
        Assert.Empty(SceneController.ListCurrentSubScene);
    }
}
