/*
 * Steps a headless world frame by frame to check when a Transparenter fades an obstacle near the
 * player and shows it again. Each test builds its own Scene, moves the player along X, steps the
 * host and reads the recorded events, the stored distance and the drawn materials. Set-up comes
 * first: after the delay one fade is raised on the initial distance of 0, and the first
 * measurement then corrects it. Tests of later crossings therefore step past this phase and clear
 * the events before they act.
 */
using System.Numerics;
using Vantrel.Engine.Diagnostics;
using Vantrel.Engine.Hosting;
using Vantrel.Engine.Rendering;
using Vantrel.Engine.Scene;
using Vantrel.Entities;
using Vantrel.Variables;

namespace Vantrel.Game.Tests.Entities;

public sealed class TransparenterTests
{
    /// <summary>An obstacle at the origin with two material slots, and a player on the X axis.</summary>
    private sealed class Scene : IDisposable
    {
        /// <summary>
        /// The Shared and Events initialisers run before this body, so both can be used here. The
        /// obstacle stays at the origin, which makes the player's distance the absolute value of
        /// playerX.
        /// </summary>
        public Scene(float playerX, bool withPlayer = true)
        {
            // At 0.02 s a frame, the 0.2 s delay lasts ten frames; the frame counts in the tests
            // depend on this step.
            Host = HeadlessHost.Create(frameDelta: 0.02f);
            var world = Host.World;
            Player = world.CreateObject("player");
            Player.Transform.Position = new Vector3(playerX, 0f, 0f);
            var obstacle = world.CreateObject("obstacle");
            Renderer = obstacle.AddComponent<MeshRenderer>();
            Renderer.SharedMaterials = [Shared[0], Shared[1]];
            Transparenter = obstacle.AddComponent<Transparenter>();
            Transparenter.renders.Add(Renderer);
            Transparenter.player = new GameObjectVariable();
            if (withPlayer)
            {
                // Without a player the variable itself is still assigned and only its Value is
                // left unset, which is the case the warning test needs.
                Transparenter.player.Value = Player;
            }

            Transparenter.onFade.AddListener(() => Events.Add("fade"));
            Transparenter.onShow.AddListener(() => Events.Add("show"));
        }

        public HeadlessHost Host { get; }

        public SceneObject Player { get; }

        public MeshRenderer Renderer { get; }

        public Transparenter Transparenter { get; }

        public Material[] Shared { get; } = [new Material { Name = "a" }, new Material { Name = "b" }];

        public List<string> Events { get; } = new();

        public IEnumerable<Material> Drawn => Renderer.DrawnMaterials.Select(m => m!);

        public void MovePlayer(float x) => Player.Transform.Position = new Vector3(x, 0f, 0f);

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void It_waits_0_2_s_then_fades_at_once_on_the_stored_distance_and_shows_on_the_first_measurement()
    {
        using var scene = new Scene(playerX: 20f);
        scene.Host.StepFrames(10);   // started in frame 1 at 0.02 s, the 0.2 s delay is due in frame 11
        Assert.Empty(scene.Events);
        // A null Owner means the renderer still draws the shared assets, so nothing has been
        // copied before the first fade.
        Assert.All(scene.Drawn, m => Assert.Null(m.Owner));

        scene.Host.StepFrames(1);
        Assert.Equal(["fade"], scene.Events);
        // The distance is still 0 here, which counts as near, so the fade comes although the
        // player stands 20 away.
        Assert.Equal(0f, scene.Transparenter.currentDistance);

        scene.Host.StepFrames(1);
        Assert.Equal(["fade", "show"], scene.Events);
        Assert.Equal(20f, scene.Transparenter.currentDistance);
        scene.Host.StepFrames(20);
        Assert.All(scene.Drawn, m => Assert.False(m.IsTransparent));
        Assert.All(scene.Drawn, m => Assert.Equal(1f, m.Alpha));
    }

    [Fact]
    public void Crossing_the_distance_fades_to_the_target_alpha_and_back_to_opaque_on_own_copies()
    {
        using var scene = new Scene(playerX: 20f);
        // Thirty frames are 0.6 s, enough for the delay, the initial fade and the show that
        // follows it.
        scene.Host.StepFrames(30);
        scene.Events.Clear();

        scene.MovePlayer(14f);
        scene.Host.StepFrames(1);
        Assert.Equal(["fade"], scene.Events);
        // The queue switches in the same frame as the event, while the alpha gets ten more frames
        // to reach 0.3.
        Assert.All(scene.Drawn, m => Assert.Equal(3000, m.RenderQueueValue));
        scene.Host.StepFrames(10);
        Assert.All(scene.Drawn, m => Assert.Equal(0.3f, m.Alpha, 1e-5f));
        Assert.All(scene.Drawn, m => Assert.True(m.IsKeywordEnabled("_ALPHABLEND_ON")));

        scene.MovePlayer(16f);
        scene.Host.StepFrames(1);
        Assert.Equal(["fade", "show"], scene.Events);
        // Showing leaves the transparent pass at once, before the alpha is checked for its return
        // to 1.
        Assert.All(scene.Drawn, m => Assert.False(m.IsTransparent));
        scene.Host.StepFrames(10);
        Assert.All(scene.Drawn, m => Assert.Equal(1f, m.Alpha, 1e-5f));

        // The assets the renderer was set up with are never touched.
        Assert.All(scene.Shared, m => Assert.Equal(1f, m.Alpha));
        Assert.All(scene.Shared, m => Assert.Equal(-1, m.RenderQueueValue));
    }

    [Fact]
    public void Walking_back_and_forth_alternates_fade_and_show_and_standing_on_the_line_changes_nothing()
    {
        using var scene = new Scene(playerX: 20f);
        scene.Host.StepFrames(30);
        scene.Events.Clear();

        // Only a change of state raises an event: 14 fades, 13 and 15 keep it, 16 shows, 17 and 15
        // keep it, 14.9 fades, 15.1 shows, 14 fades and 16 shows. At exactly 15 the current state
        // stays, whichever it is.
        foreach (var x in new[] { 14f, 13f, 15f, 16f, 17f, 15f, 14.9f, 15.1f, 14f, 16f })
        {
            scene.MovePlayer(x);
            scene.Host.StepFrames(2);
        }

        Assert.Equal(["fade", "show", "fade", "show", "fade", "show"], scene.Events);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void While_disabled_or_switched_off_it_neither_measures_nor_switches(bool disable)
    {
        using var scene = new Scene(playerX: 20f);
        scene.Host.StepFrames(30);
        scene.Events.Clear();
        if (disable)
        {
            scene.Transparenter.Enabled = false;
        }
        else
        {
            scene.Transparenter.SceneObject.SetActive(false);
        }

        // A distance of 5 would fade the obstacle if it were measured, so the stored 20 proves
        // that measuring stopped too.
        scene.MovePlayer(5f);
        scene.Host.StepFrames(5);

        Assert.Empty(scene.Events);
        Assert.Equal(20f, scene.Transparenter.currentDistance);
        Assert.True(scene.Transparenter.IsShown);
    }

    [Fact]
    public void Without_a_player_it_warns_once_and_keeps_the_last_distance_until_one_appears()
    {
        using var scene = new Scene(playerX: 20f, withPlayer: false);
        scene.Host.StepFrames(30);

        Assert.Single(scene.Host.World.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("no player", StringComparison.Ordinal));
        // The fade needs no player because it uses the stored 0; with nothing to measure, that 0
        // stays and no show follows.
        Assert.Equal(["fade"], scene.Events);

        scene.Transparenter.player!.Value = scene.Player;
        scene.Host.StepFrames(1);
        Assert.Equal(["fade", "show"], scene.Events);
    }

    [Fact]
    public void Destroyed_before_its_set_up_it_never_starts()
    {
        using var scene = new Scene(playerX: 5f);
        // Five frames are 0.1 s, half the delay, so the object is destroyed while its set-up is
        // pending; the next 30 frames run well past the due time.
        scene.Host.StepFrames(5);
        scene.Host.World.Destroy(scene.Transparenter.SceneObject);
        scene.Host.StepFrames(30);

        Assert.Empty(scene.Events);
    }
}
