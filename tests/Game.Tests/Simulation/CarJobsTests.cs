/*
 * Checks the table of simulation jobs without loading a scene: how a scene name maps to map,
 * station and model, and whether each job's work list can be played to the end. Work codes run
 * from 0 to 6, and the tests fix both their order and the data some of them need.
 */
using GarageIdle.Game.Simulation;

namespace GarageIdle.Game.Tests.Simulation;

public class CarJobsTests
{
    /// <summary>
    /// The first number counts stations across maps, three to a map: for Scene9.2, 8 / 3 gives map
    /// 2, 8 % 3 gives station 2, and the model is 2 - 1 = 1. Padded, signed or trailing characters
    /// are refused, so each job has one spelling.
    /// </summary>
    [Theory]
    [InlineData("Scene1.1", true, 0, 0, 0)]
    [InlineData("Scene2.1", true, 0, 1, 0)]
    [InlineData("Scene3.4", true, 0, 2, 3)]
    [InlineData("Scene4.1", true, 1, 0, 0)]
    [InlineData("Scene9.2", true, 2, 2, 1)]
    [InlineData("Scene0.1", false, 0, 0, 0)]
    [InlineData("Scene10.1", false, 0, 0, 0)]
    [InlineData("Scene1.5", false, 0, 0, 0)]
    [InlineData("Scene01.1", false, 0, 0, 0)]
    [InlineData("Scene1.1x", false, 0, 0, 0)]
    [InlineData("Scene-1.1", false, 0, 0, 0)]
    [InlineData("Game", false, 0, 0, 0)]
    [InlineData(null, false, 0, 0, 0)]
    public void Scene_names_read_back_into_map_station_and_model(string? name, bool ok, int map, int station, int type)
    {
        Assert.Equal(ok, CarJobs.TryParse(name, out int m, out int s, out int t));
        if (!ok) return;
        Assert.Equal((map, station, type), (m, s, t));
        Assert.Equal(name, CarJobs.For(m, s, t).SceneName);
    }

    [Fact]
    public void There_is_one_job_per_scene_and_the_first_teaches_every_module_once()
    {
        Assert.Equal(36, CarJobs.SceneNames.Distinct().Count());
        for (int n = 1; n <= 9; n++)
            for (int v = 1; v <= 4; v++)
                Assert.NotNull(CarJobs.ForScene($"Scene{n}.{v}"));
        Assert.Equal([0, 1, 2, 3, 4, 5, 6], CarJobs.ForScene("Scene1.1")!.WorkList);
    }

    public static TheoryData<string> Scenes => new(CarJobs.SceneNames);

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Every_job_can_be_finished_and_its_bodies_never_overlap(string scene)
    {
        var job = CarJobs.ForScene(scene)!;
        var w = job.WorkList;
        Assert.Equal(6, w[^1]);
        Assert.Equal(w.Length, w.Distinct().Count());
        Assert.All(w, c => Assert.InRange(c, 0, 6));
        // Gives -1 for a code the job lacks, which is why each order check first tests that the
        // codes are present.
        int At(int code) => Array.IndexOf(w, code);
        if (At(0) >= 0) { Assert.Equal(0, At(0)); Assert.NotEmpty(job.DentAngles); } else Assert.Empty(job.DentAngles);
        if (At(1) >= 0 && At(2) >= 0) Assert.True(At(1) < At(2));
        // Code 3 cannot stand alone: it needs code 2 earlier in the list.
        if (At(3) >= 0) Assert.True(At(2) >= 0 && At(2) < At(3));
        foreach (var late in new[] { 4, 5 }) if (At(late) >= 0 && At(1) >= 0) Assert.True(At(1) < At(late));
        // A module the player could not finish: nothing to pick.
        if (At(2) >= 0) Assert.NotEmpty(job.Colors);
        if (At(3) >= 0) Assert.NotEmpty(job.Decals);
        if (At(4) >= 0) Assert.True(job.WheelSets >= 2);
        // A holder writes its spoiler to the garage even when no spoiler module ran, so only cars that get one have one.
        Assert.Equal(At(5) >= 0, job.Spoilers >= 1);
    }
}
