/*
 * Plays the first level through and checks that obeying its prompts wins it without losing a life.
 * The constructor loads the level; the test then steps the world frame by frame, notes when a
 * prompt first shows on the label and does what it asks three seconds later. Build, PressNode and
 * Press turn those actions into taps at screen positions, and Press fails the test if another
 * control covers the button. Time comes from the tutorial's own timerDelay, the outcome from the
 * static state of GamePlay_Manager and PlayerStats.
 */
#nullable enable
using System.Numerics;
using Siegeline.Content.Levels;
using Siegeline.Engine;

namespace Siegeline.Content.Tests.Campaign;

/// <summary>
/// The shipped first level played by a new player who does only what the prompts say, three
/// seconds after each one appears, through the interface by screen position.
/// </summary>
public class FirstLevelTutorialTests : CampaignTest
{
    private readonly LevelParts _parts;

    public FirstLevelTutorialTests() : base(withScenes: true, withDataDirectory: true)
    {
        World.LoadSceneNow(3);
        _parts = LevelBuilder.PartsOf(World)!;
    }

    [Fact]
    public void A_player_who_builds_only_when_told_keeps_all_ten_lives_and_no_enemy_comes_before_the_building_prompts()
    {
        var texts = _parts.Level.Tutorial;
        var tutorial = _parts.Screens.Tutorial!;
        // Gives -1 when no text starts with these words. The keys of shown are never negative, so
        // a reworded prompt would silently go unanswered; the check below makes it fail at once.
        int Prompt(string start) => texts.ToList().FindIndex(t => t.StartsWith(start, StringComparison.Ordinal));
        var unitsPrompt = Prompt("Press UNITS");
        var cannonPrompt = Prompt("Choose the Cannon");
        var bendsPrompt = Prompt("Build more turrets");
        var runnersPrompt = Prompt("Fast runners");
        var trapsPrompt = Prompt("Open the Traps tab");
        var menuPrompt = Prompt("Press a unit you have built");
        var rangePrompt = Prompt("RANGE shows");
        Assert.All(new[] { unitsPrompt, cannonPrompt, bendsPrompt, runnersPrompt, trapsPrompt, menuPrompt, rangePrompt }, i => Assert.True(i >= 0));

        var shown = new Dictionary<int, float>();
        var done = new HashSet<int>();
        // Stays -1 if no enemy turns up, and the comparison at the end then fails.
        var firstEnemyAt = -1f;
        for (var frame = 0; frame < 60 * 170 && !GamePlay_Manager.gameWon && !GamePlay_Manager.gameOver; frame++)
        {
            Step();
            var now = tutorial.timerDelay;
            var at = texts.ToList().IndexOf(_parts.Screens.TutorialLabel.Text);
            if (at >= 0 && !shown.ContainsKey(at)) shown[at] = now;
            if (firstEnemyAt < 0 && World.FindAll<Enemy>().Count > 0) firstEnemyAt = now;

            foreach (var (prompt, when) in shown)
            {
                // A prompt first seen at 12.0 is obeyed in the first frame whose time reaches
                // 15.0. Build steps the world itself, but shown grows only at the top of a frame,
                // so the dictionary does not change while it is enumerated.
                if (done.Contains(prompt) || now < when + 3f) continue;
                done.Add(prompt);
                if (prompt == unitsPrompt) Press(_parts.Hud.UnitsButton);
                else if (prompt == cannonPrompt || prompt == bendsPrompt) Build(UnitKinds.Cannon);
                else if (prompt == runnersPrompt) Build(UnitKinds.AutoTurret);
                else if (prompt == trapsPrompt) Build(UnitKinds.Mine);
                else if (prompt == menuPrompt) PressNode(_parts.Nodes.First(n => n.isUnitInstalled));
                else if (prompt == rangePrompt)
                {
                    // The menu may have closed since the earlier prompt, and its Range button can
                    // be pressed only while it is open.
                    if (!_parts.Hud.NodeMenu.ui.ActiveInHierarchy) PressNode(_parts.Nodes.First(n => n.isUnitInstalled));
                    Assert.True(_parts.Hud.NodeMenu.ui.ActiveInHierarchy, "the unit's menu opens");
                    Press(_parts.Hud.RangeButton);
                }
            }
        }

        Assert.True(GamePlay_Manager.gameWon, $"the level is won (lives {PlayerStats.Lives})");
        Assert.Equal(10, PlayerStats.Lives);
        Assert.True(firstEnemyAt > shown[cannonPrompt] + 3f, $"the first enemy came at {firstEnemyAt:F1} s, before the player had been told to build ({shown[cannonPrompt]:F1} s)");
        Assert.True(_parts.Nodes.Count(n => n.isUnitInstalled) >= 3, "the player built what the prompts asked for");
        Assert.Empty(Errors);
    }

    /// <summary>Chooses a unit on its button and presses the glowing pad that covers the most road.</summary>
    private void Build(UnitKind kind)
    {
        if (!_parts.Hud.Panel.panelIsUnfolded) Press(_parts.Hud.UnitsButton);
        Step(12);
        var catalog = kind.IsTrap ? _parts.Hud.TrapsCatalog : _parts.Hud.TurretsCatalog;
        if (!catalog.ActiveSelf) Press(kind.IsTrap ? _parts.Hud.TrapsTab : _parts.Hud.TurretsTab);
        Press(_parts.Hud.UnitButtons[kind.Item]);
        Step();
        var info = UnitInfo.Current(World, kind.Item)!;
        // A trap with a trigger radius of 0.5 is still ranked by the road within 0.8 of its pad.
        var reach = kind.IsTrap ? MathF.Max(0.8f, info.triggerRadius) : info.radius;
        var road = RoadPoints();
        // Pads under the interface or near the screen's edge are left out, as a tap would not
        // reach them. Equal coverage goes to the earlier pad, and having no candidate throws.
        var pad = _parts.Nodes
            .Where(n => n.nodeAnimator.CurrentState == NodeModel.StartEffect && Clear(ScreenOf(n)))
            .OrderByDescending(n => road.Count(p => Vector3.Distance(p, n.Transform.Position) <= reach))
            .First();
        var gold = PlayerStats.Gold;
        PressNode(pad);
        Assert.True(pad.defendingUnit.Exists(), $"{kind.Caption} is built on {pad.Name}");
        Assert.Equal(gold - kind.Cost, PlayerStats.Gold);
    }

    /// <summary>
    /// Samples the legs at steps of at most 0.25, so that counting points measures road length. A
    /// leg of 1.0 gives four points, at 0, 0.25, 0.5 and 0.75; its end comes in as the start of the
    /// next leg.
    /// </summary>
    private List<Vector3> RoadPoints()
    {
        var points = new List<Vector3>();
        foreach (var route in _parts.Routes)
        {
            var t = route.Transform;
            for (var i = 0; i + 1 < t.ChildCount; i++)
            {
                var a = t.GetChild(i).Position;
                var b = t.GetChild(i + 1).Position;
                var n = (int)MathF.Ceiling(Vector3.Distance(a, b) / 0.25f);
                for (var k = 0; k < n; k++) points.Add(Vector3.Lerp(a, b, k / (float)n));
            }
        }
        return points;
    }

    private Vector2 ScreenOf(Node n)
    {
        var p = _parts.Screens.Camera.WorldToScreen(n.Transform.Position + new Vector3(0, 0.14f, 0), World.Input.ScreenSize);
        return new Vector2(p.X, p.Y);
    }

    private bool Clear(Vector2 p)
    {
        // HitTest needs rectangles that match the current state of the interface, hence the layout
        // first.
        World.Ui.Layout();
        return p.X > 8 && p.Y > 8 && p.X < World.Input.ScreenSize.X - 8 && p.Y < World.Input.ScreenSize.Y - 8 && World.Ui.HitTest(p) == null;
    }

    private void PressNode(Node n) => Tap(ScreenOf(n));

    private void Press(Button b)
    {
        var p = World.Ui.ScreenCenterOf(b.GetComponent<UiRect>()!);
        var hit = World.Ui.HitTest(p);
        Assert.True(hit != null && hit.Transform.IsChildOf(b.Transform), $"{b.Name} is covered by {hit?.SceneObject.Name}");
        Tap(p);
    }

    private void Tap(Vector2 p)
    {
        World.Input.PressPointer(p);
        World.Input.ReleasePointer(p);
        Step();
        // Parks the pointer off the screen so that it does not rest on a control during later
        // steps.
        World.Input.PointerPosition = new Vector2(-1, -1);
    }
}
