/*
 * Checks the trigger volume that lists body parts within reach, and the buttons that show or hide
 * it. The constructor hangs the sight under a player as a 15 m trigger sphere with a kinematic
 * body, then runs one frame, in which the sight registers itself and switches its object off. It
 * is switched on again so that tests start with a working volume. Tests place parts, step two
 * frames so that physics can report them, and read trackingTargets.
 */
using System.Numerics;
using Ferngate.Engine;

namespace Ferngate.Game.Tests;

/// <summary>The auto-target sight: which body parts it lists and in what order, its clean-up, and its switch.</summary>
public sealed class AutoTargetSightTests : GameTest
{
    private readonly PlayerAutoTargetSight sight;
    private readonly GameObject cursor;
    private readonly GameObject crosshair;

    public AutoTargetSightTests()
    {
        // These statics outlive a test, so they are cleared before a new player and sight are
        // built.
        PlayerAutoTargetSight.Instance = null;
        PlayerControl.Instance = null;
        var player = new GameObject("Player") { Layer = 11 };
        player.AddComponent<CharacterStats>();
        PlayerControl.Instance = player.AddComponent<PlayerControl>();
        var go = new GameObject("AutoTargetSight");
        go.Transform.SetParent(player.Transform, false);
        var volume = go.AddComponent<SphereCollider>();
        volume.IsTrigger = true;
        volume.Radius = 15f;
        var body = go.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        sight = go.AddComponent<PlayerAutoTargetSight>();
        cursor = new GameObject("Target Cursor");
        crosshair = new GameObject("Crosshair");
        crosshair.SetActive(false);
        // Assigned before the first frame, so the sight has both objects when it starts.
        sight.TargetCursor = cursor;
        sight.CursorObj = crosshair;
        Frames(1);
        // Switched off when it starts; the dive shows it.
        Assert.False(go.ActiveSelf);
        Assert.Same(sight, PlayerAutoTargetSight.Instance);
        go.SetActive(true);
    }

    private static void Frames(int n) => Runtime.Step(n, 1f / 60f);

    /// <summary>
    /// By default a part meets both conditions for being listed: layer 15 and a HitAtBodyPart.
    /// Tests change one at a time to show that each is needed.
    /// </summary>
    private static GameObject Part(string name, Vector3 at, int layer = 15, bool bodyPart = true)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = at;
        go.AddComponent<BoxCollider>().IsTrigger = true;
        if (bodyPart)
        {
            go.AddComponent<HitAtBodyPart>();
        }
        return go;
    }

    /// <summary>
    /// The results fit a single pass that compares each entry with the distance the first one had
    /// at the start, and swaps nearer ones with their neighbour in front. From 9, 8, 7, 6 the list
    /// goes to 8, 9, 7, 6, then 8, 7, 9, 6, then 8, 7, 6, 9. It is not a full sort: 6, 8, 2, 9 ends
    /// with 6 still ahead of 2.
    /// </summary>
    [Theory]
    [InlineData(new[] { 10f, 3f, 5f }, new[] { 3f, 5f, 10f })]
    [InlineData(new[] { 3f, 5f, 10f }, new[] { 3f, 5f, 10f })]
    [InlineData(new[] { 6f, 8f, 2f, 9f }, new[] { 6f, 2f, 8f, 9f })]
    [InlineData(new[] { 9f, 8f, 7f, 6f }, new[] { 8f, 7f, 6f, 9f })]
    public void Sorting_moves_each_entry_nearer_than_the_first_one_place_forward(float[] distances, float[] expected)
    {
        sight.trackingTargets = [.. distances.Select(d => Part("At " + d, new Vector3(0f, 0f, d)))];

        sight.SortingList();

        Assert.Equal(expected, sight.trackingTargets.Select(t => t.Transform.Position.Z));
    }

    [Fact]
    public void Body_parts_inside_are_listed_once_nearest_first_and_others_are_ignored()
    {
        // The far part enters two frames before the near one, so finding the near one first shows
        // that the list is ordered by distance and not by arrival.
        var far = Part("Far", new Vector3(0f, 0f, 12f));
        Frames(2);
        var near = Part("Near", new Vector3(0f, 0f, 4f));
        Part("Crate", new Vector3(0f, 0f, 6f), bodyPart: false);
        Part("Dinosaur Part", new Vector3(0f, 0f, 7f), layer: 9);
        Frames(2);

        Assert.Equal([near, far], sight.trackingTargets);

        // At 40 m the part is well outside the 15 m radius, so it must leave the list.
        near.Transform.Position = new Vector3(0f, 0f, 40f);
        Frames(2);
        Assert.Equal([far], sight.trackingTargets);
    }

    [Fact]
    public void A_part_destroyed_inside_leaves_the_list_at_once_and_nothing_reads_it()
    {
        var part = Part("Head", new Vector3(0f, 0f, 5f));
        var other = Part("Arm", new Vector3(0f, 0f, 8f));
        Frames(2);
        // The destroyed part is also the current auto target, so clean-up has to cope with that
        // reference as well as with the list entry.
        sight.AutoTargetObj = part;

        EngineObject.Destroy(part);
        Frames(1);

        Assert.Equal([other], sight.trackingTargets);
        sight.DisableAutoTarget();
        sight.SortingList();
        Assert.Null(sight.AutoTargetObj);
        Assert.DoesNotContain(Logs, l => l.Level >= LogLevel.Warning);
    }

    [Fact]
    public void Letting_go_is_safe_any_number_of_times_and_puts_the_crosshair_back()
    {
        var part = Part("Head", new Vector3(0f, 0f, 5f));
        Frames(2);
        sight.target = part;
        sight.AutoTargetObj = part;
        // The cursor hangs under the target, so letting go has to detach it as well as hide it.
        cursor.Transform.SetParent(part.Transform, false);

        // The first round does the work. The other two start with no target, an empty list and a
        // detached cursor, and must end in the same state without throwing.
        for (var i = 0; i < 3; i++)
        {
            sight.DisableAutoTarget();
            Assert.False(cursor.ActiveSelf);
            Assert.Null(cursor.Transform.Parent);
            Assert.True(crosshair.ActiveSelf);
            Assert.Null(sight.target);
            Assert.Null(sight.AutoTargetObj);
            Assert.Empty(sight.trackingTargets);
        }
    }

    [Fact]
    public void While_shown_it_keeps_the_camera_pivots_low()
    {
        var player = PlayerControl.Instance!.Transform;
        var pivots = new[] { new GameObject("CameraPivot"), new GameObject("CameraLockPivot") };
        foreach (var pivot in pivots)
        {
            pivot.Transform.SetParent(player, false);
            // Each pivot goes to the front of the player's children, so CameraLockPivot ends at
            // index 0, CameraPivot at 1, and the sight comes after them.
            pivot.Transform.SetSiblingIndex(0);
            pivot.Transform.LocalPosition = new Vector3(0.2639999f, 1.63f, 0f);
        }

        Frames(1);

        // Height drops by 0.6, from 1.63 to 1.03, while the sideways offset is kept.
        Assert.All(pivots, p => Assert.Equal(new Vector3(0.2639999f, 1.03f, 0f), p.Transform.LocalPosition));
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void The_dive_shows_the_sight_only_when_the_settings_have_auto_target_on(int setting, bool shown)
    {
        PlayerPrefs.SetInt("AutoTarget", setting);
        var buttons = new GameObject("Hud").AddComponent<ButtonController>();
        var handling = new GameObject("AutoTarget");
        handling.SetActive(false);
        buttons.AutoTargetHandling = handling;

        // Both objects start hidden, so with the setting at 0 they must stay hidden, and with 1
        // the call itself must show them.
        sight.GameObject.SetActive(false);

        buttons.ActiveAutoTarget();

        Assert.Equal(shown, handling.ActiveSelf);
        Assert.Equal(shown, sight.GameObject.ActiveSelf);
        buttons.DeactiveAutoTarget();
        Assert.False(handling.ActiveSelf);
        Assert.False(sight.GameObject.ActiveSelf);
    }
}
