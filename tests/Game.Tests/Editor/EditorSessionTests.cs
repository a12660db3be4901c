/*
 * Drives an EditorSession on a temporary copy of the content and checks the files it saves by
 * loading them again. The scripted test sends pointer and key events through Script, which owns an
 * EditorController and plays one input frame at a time; the others call the session directly.
 * Edits change the session's document in memory and reach the disk on Save, so a test saves before
 * it reads files or loads content. Because xUnit builds a new instance for each test, edits in one
 * never reach another.
 */
using System.Numerics;
using Vantrel.Editor;
using Vantrel.Engine.Content;
using Vantrel.Engine.Hosting;
using Vantrel.Engine.Scene;
using Vantrel.Entities;
using Vantrel.Game.Tests.Content;
using Vantrel.Tests.Shared;

namespace Vantrel.Game.Tests.Editor;

/// <summary>
/// The level editor's model driven as a designer drives it: pointer and keys through the controller, on a copy of the
/// shipped content, and the saved file loaded again by the game's own loader.
/// </summary>
public sealed class EditorSessionTests : IDisposable
{
    /// <summary>
    /// Shared by the script's input and the layout calls, which must agree on the size or the
    /// computed panel positions would miss their targets.
    /// </summary>
    private static readonly Vector2 Screen = new(1280, 720);
    /// <summary>
    /// Created with the test instance and removed in Dispose, after the host and session declared
    /// inside the test have been disposed.
    /// </summary>
    private readonly TemporaryFolder folder = new("editor");
    // A level of the tests' own, outside the level list, so reworking the shipped levels does not move its pieces.
    private const string LevelFile = "levels/editor-level.json";

    private readonly string content;

    public EditorSessionTests()
    {
        content = folder.Path;
        // The copy has to come first, because it brings the levels folder into which the next line
        // puts the test level.
        ContentCopy.Into(content, "assets", "templates", "levels", "scenes", "schema");
        File.Copy(Path.Combine(AppContext.BaseDirectory, "Editor", "editor-level.json"), Path.Combine(content, LevelFile));
    }

    public void Dispose() => folder.Dispose();

    [Fact]
    public void A_scripted_session_adds_moves_and_retunes_pieces_undoes_once_and_saves_a_level_that_loads_as_edited()
    {
        using var host = HeadlessHost.Create(new HostSettings { ContentFolder = content });
        using var session = EditorSession.Open(host.World, content, LevelFile);
        // Opens the view on the level at once, so ScreenOf can be used from here on.
        var script = new Script(session);
        Assert.Empty(session.Errors);

        // Add a wall: pick it in the palette, click the ground at (-2.5, 36).
        script.Pick("walls/wall");
        // Clicked slightly off the grid on purpose: (-2.6, 36.1) must settle on (-2.5, 36), which
        // shows that placing snaps.
        script.Click(script.ScreenOf(new Vector3(-2.6f, 0, 36.1f)));
        var wall = Assert.Single(session.Document.Pieces(), p => session.Document.TemplateOf(p) == "walls/wall");
        Assert.Equal(wall, session.Selected);
        Assert.Equal(new Vector3(-2.5f, 0, 36), session.Document.PositionOf(wall));

        // Retune it: type 15 into its hit points.
        script.Click(EditorLayout.PanelValue(Screen, script.Row("wall.health")).Center);
        // Typing alone is not enough: the click picks the value, the text fills it and Enter
        // confirms it.
        script.Type("15");
        script.Key(EditorKey.Enter);

        // Move the +6 gate by dragging it from (2.5, 16) to (4, 20).
        var gate = session.Document.Pieces().Single(p => session.Document.NameOf(p) == "Gate +6 1");
        // Ends at z = 20.1 to show that a drag snaps as placing does, giving (4, 0, 20). Pressing
        // on the gate also selects it, which the panel steps below rely on.
        script.Drag(script.ScreenOf(new Vector3(2.5f, 0, 16)), script.ScreenOf(new Vector3(4f, 0, 20.1f)));
        Assert.Equal(gate, session.Selected);
        Assert.Equal(new Vector3(4, 0, 20), session.Document.PositionOf(gate));

        // Drag its addition up by 24 pixels (three units), then turn it; the turn is undone.
        var add = script.Row("mult.addAmount");
        // The gate starts at +6, so three units more make the 9 that is checked after loading.
        script.Drag(EditorLayout.PanelValue(Screen, add).Center, EditorLayout.PanelValue(Screen, add).Center + new Vector2(24, 0));
        script.Key(EditorKey.E);
        Assert.Equal(15f, session.Document.TurnOf(gate));
        // Takes back the turn alone. The drag before it must survive, so the loaded gate has 9 as
        // its addition and no rotation.
        script.Key(EditorKey.Z, ctrl: true);
        Assert.Equal(0f, session.Document.TurnOf(gate));

        // Duplicate the x2 gate and delete the first coin.
        session.Select(session.Document.Pieces().Single(p => session.Document.NameOf(p) == "Gate x2 0"));
        // The copy gets the next free number, "Gate x2 1", and is found after loading at (-0.5, 0,
        // 16).
        script.Key(EditorKey.D, ctrl: true);
        session.Select(session.Document.Pieces().Single(p => session.Document.NameOf(p) == "Coin 0"));
        script.Key(EditorKey.Delete);

        // The shared level template's bot finish: dragged 2 m further, its hit points typed; it cannot be deleted.
        script.Drag(script.ScreenOf(new Vector3(0, 0, 60)), script.ScreenOf(new Vector3(0, 0, 62)));
        // The leading # marks a piece that comes from the shared template. The level can't hold it
        // as a child of its own and changes it through overrides.
        Assert.Equal("#Bot Finish", session.Selected);
        script.Click(EditorLayout.PanelValue(Screen, script.Row("finish.health")).Center);
        script.Type("40");
        script.Key(EditorKey.Enter);
        // Must be refused with a message in the status; the finish is still expected in the loaded
        // level.
        script.Key(EditorKey.Delete);
        Assert.Contains("belongs to the shared level template", session.Status, StringComparison.Ordinal);

        // An idle bot the level adds below the template's "Bot Units", at (-4.7, 49.3): nudged one step right, onto the grid.
        session.Select(session.Document.Pieces().Single(p => session.Document.NameOf(p) == "Idle Bot 0"));
        // Moves the bot from (-4.7, 49.3) to (-4, 49.5): the step is along x, yet both coordinates
        // end on the grid.
        script.Key(EditorKey.Right);

        script.Key(EditorKey.S, ctrl: true);
        Assert.False(session.IsDirty);
        Assert.Empty(session.Errors);

        var saved = File.ReadAllText(Path.Combine(content, LevelFile));
        Assert.Contains("\"$schema\": \"../schema/template.schema.json\"", saved, StringComparison.Ordinal);
        // Reads the folder again from disk, so the checks below judge the saved file and not the
        // session's memory.
        var loaded = ContentLoader.Load(host.World, ContentSource.FromFolder(content), Array.Empty<string>());
        Assert.True(!loaded.HasErrors, string.Join("\n", loaded.Errors));
        var level = loaded.Template("levels/editor-level");
        var walls = level.FindComponentsBelow<Wall>(includeInactive: true);
        Assert.Equal(new Vector3(-2.5f, 0, 36), Assert.Single(walls).Transform.Position);
        Assert.Equal(15, walls[0].health);
        var gates = level.FindComponentsBelow<Mult>(includeInactive: true);
        // The +6 gate, the x2 gate and its duplicate.
        Assert.Equal(3, gates.Count);
        var moved = Assert.Single(gates, g => g.SceneObject.Name == "Gate +6 1");
        Assert.Equal((new Vector3(4, 0, 20), 9, Quaternion.Identity), (moved.Transform.Position, moved.addAmount, moved.Transform.Rotation));
        Assert.Contains(gates, g => g.SceneObject.Name == "Gate x2 1" && g.Transform.Position == new Vector3(-0.5f, 0, 16));
        Assert.DoesNotContain(level.SelfAndDescendants(), o => o.Name == "Coin 0");
        var finishes = level.FindComponentsBelow<FinishObject>(includeInactive: true);
        var botFinish = Assert.Single(finishes, f => f.SceneObject.Name == "Bot Finish");
        Assert.Equal((new Vector3(0, 0, 62), 40), (botFinish.Transform.Position, botFinish.health));
        // The player's finish keeps its 30, which shows that the typed 40 reached the bot's finish
        // alone.
        Assert.Contains(finishes, f => f.SceneObject.Name == "Player Finish" && f.health == 30);
        Assert.Equal(new Vector3(-4f, 0, 49.5f), level.SelfAndDescendants().Single(o => o.Name == "Idle Bot 0").Transform.Position);
        Assert.Contains(level.SelfAndDescendants(), o => o.Name == "Coin 1");
        loaded.Discard();
    }

    [Fact]
    public void Every_shipped_level_opened_and_saved_without_a_change_loads_the_same()
    {
        using var host = HeadlessHost.Create(new HostSettings { ContentFolder = content });
        var before = ContentLoader.Load(host.World, ContentSource.FromFolder(content), Array.Empty<string>());
        Assert.True(!before.HasErrors, string.Join("\n", before.Errors));
        // The names are built with a forward slash, the form content paths take on any platform.
        // The tests' own level is in the folder too, so it is covered with the shipped ones.
        var levels = Directory.EnumerateFiles(Path.Combine(content, "levels"), "*.json").Select(f => "levels/" + Path.GetFileName(f)).Order().ToList();
        Assert.NotEmpty(levels);

        foreach (var file in levels)
        {
            using var session = EditorSession.Open(host.World, content, file);
            Assert.True(session.Errors.Count == 0, $"{file}: {string.Join("\n", session.Errors)}");
            // Saving must succeed even when nothing was edited, and it rewrites the copy in place
            // while the earlier load stays in memory for comparison.
            Assert.True(session.Save(), session.Status);
        }

        var after = ContentLoader.Load(host.World, ContentSource.FromFolder(content), Array.Empty<string>());
        Assert.True(!after.HasErrors, string.Join("\n", after.Errors));
        Assert.Null(ContentCompare.Difference(before, after));
        // Both loads are kept until the comparison is done and discarded afterwards.
        before.Discard();
        after.Discard();
    }

    [Fact]
    public void A_new_level_is_saved_with_its_schema_and_added_to_the_level_list_in_one_action_keeping_the_list_file_s_comments()
    {
        using var host = HeadlessHost.Create(new HostSettings { ContentFolder = content });
        using var session = EditorSession.Open(host.World, content, "levels/level-99.json");
        Assert.True(session.IsNew);

        // The level has not been saved yet, so there is no file for the list to point at and the
        // call is refused.
        Assert.False(session.AddToLevelList());
        session.Add("finish/bot", new Vector3(0, 0, 50));
        session.Add("gates/multiply", new Vector3(0, 0, 20));
        session.Save();
        // Taken just before the list is changed, as the baseline for the length and comment
        // checks.
        var managers = File.ReadAllText(Path.Combine(content, "assets/managers.json"));
        Assert.True(session.AddToLevelList(), session.Status);

        var edited = File.ReadAllText(Path.Combine(content, "assets/managers.json"));
        // The file may grow by exactly one entry, with its comma, line break and indentation.
        // Reformatting anything else would change the length.
        Assert.Equal(managers.Length + ",\n          { \"template\": \"levels/level-99\" }".Length, edited.Length);
        // Splitting at // counts its occurrences, so a lost line comment would lower the number.
        Assert.Equal(managers.Split("//").Length, edited.Split("//").Length);
        // The level is listed by now, so a second call adds nothing and says so.
        Assert.False(session.AddToLevelList());
        var loaded = ContentLoader.Load(host.World, ContentSource.FromFolder(content), Array.Empty<string>());
        var list = loaded.Asset<Vantrel.Variables.GameObjectList>("levelList");
        // The new entry stands last in the list and resolves to the very template object that was
        // loaded.
        Assert.Same(loaded.Template("levels/level-99"), list.List[^1]);
        // Line endings are made uniform first, so the check holds whichever kind the platform
        // writes.
        Assert.StartsWith("{\n  \"$schema\": \"../schema/template.schema.json\"", File.ReadAllText(Path.Combine(content, "levels/level-99.json")).ReplaceLineEndings("\n"), StringComparison.Ordinal);
        loaded.Discard();
    }

    [Fact]
    public void Undo_and_redo_walk_every_change_and_errors_point_at_their_piece()
    {
        using var host = HeadlessHost.Create(new HostSettings { ContentFolder = content });
        using var session = EditorSession.Open(host.World, content, LevelFile);
        var opened = session.Document.Text;
        var gate = session.Document.Pieces().Single(p => session.Document.NameOf(p) == "Gate +6 1");
        session.Select(gate);

        // Three edits follow, each its own undo step: a nudge, a turn and a deletion. Three undos
        // must therefore restore the opened text, and a fourth returns false.
        session.NudgeSelected(new Vector3(1, 0, 0));
        session.TurnSelected(2);
        session.DeleteSelected();
        Assert.Null(session.Selected);
        var last = session.Document.Text;

        Assert.True(session.Undo());
        // Undoing the deletion brings back the selection along with the piece.
        Assert.Equal(gate, session.Selected);
        Assert.True(session.Undo());
        Assert.True(session.Undo());
        Assert.False(session.Undo());
        Assert.Equal(opened, session.Document.Text);
        // The operator stops at the first redo that returns false, so this holds only if all three
        // steps could be redone.
        Assert.True(session.Redo() && session.Redo() && session.Redo());
        Assert.Equal(last, session.Document.Text);

        // A piece whose template is gone shows the error by that piece.
        session.Undo();
        // Redo has left the gate deleted, so the undo above brings it back first. The misspelt
        // field is written straight into the document, and the nudge below then makes an edit
        // through the session before its errors are read.
        session.Document.SetOverride(gate, "#mult.addAmont", System.Text.Json.Nodes.JsonValue.Create(3));
        session.NudgeSelected(new Vector3(1, 0, 0));
        var error = Assert.Single(session.ErrorsOf(gate));
        Assert.Contains("did you mean addAmount?", error.Message, StringComparison.Ordinal);
        Assert.True(error.Line > 0);
    }

    /// <summary>Pointer and keys for the controller, one frame per event, as the window would give them.</summary>
    private sealed class Script
    {
        private readonly EditorSession session;
        private readonly EditorController controller;
        /// <summary>
        /// One input object serves the whole script. Held and Ctrl are reset by the methods that
        /// set them; the other events are left to NextFrame.
        /// </summary>
        private readonly EditorInput input = new() { ScreenSize = Screen };

        /// <summary>
        /// A frame runs before FrameLevel so that the controller has already received the screen
        /// size when it fits the level into view.
        /// </summary>
        public Script(EditorSession session)
        {
            this.session = session;
            controller = new EditorController(session);
            Frame();
            controller.FrameLevel();
        }

        /// <summary>
        /// Uses the view as it is at the time of the call, so work out a position right before
        /// using it.
        /// </summary>
        public Vector2 ScreenOf(Vector3 ground) => controller.View.ToScreen(ground);

        /// <summary>
        /// The rows belong to the current selection, so the right piece must be selected first. An
        /// unknown label fails here with a clear message instead of passing -1 to the layout.
        /// </summary>
        public int Row(string label)
        {
            var index = controller.Rows.ToList().FindIndex(r => r.Label == label);
            Assert.True(index >= 0, $"no panel row {label} for {session.Selected}");
            return index;
        }

        /// <summary>
        /// A drag of no length, so a click takes the same press, move and release frames.
        /// </summary>
        public void Click(Vector2 at) => Drag(at, at);

        /// <summary>Scrolls the palette down until the template's row shows, as a user would, and clicks it.</summary>
        public void Pick(string template)
        {
            var index = session.Palette.ToList().IndexOf(template);
            Assert.True(index >= 0, $"no {template} in the palette");
            // The pointer is put over the palette's first row before the wheel turns, so that the
            // scrolling goes to the palette.
            input.Pointer = EditorLayout.PaletteItem(0, 0).Center;
            // Ends when the item's row, counted from the scroll position, falls within the visible
            // rows. With 10 rows showing, item 12 is reachable once the scroll is 3, as 12 - 3 =
            // 9.
            while (index - controller.PaletteScroll >= EditorLayout.PaletteRows(Screen))
            {
                input.Wheel = -1;
                Frame();
            }

            Click(EditorLayout.PaletteItem(index, controller.PaletteScroll).Center);
        }

        /// <summary>
        /// Takes six frames: a press at the start, four moves at a quarter, half, three quarters
        /// and the full way, and a release at the end. A drag of 24 pixels thus advances 6 per
        /// move, giving the controller a path instead of one jump.
        /// </summary>
        public void Drag(Vector2 from, Vector2 to)
        {
            input.Pointer = from;
            input.Pressed = input.Held = true;
            Frame();
            for (var i = 1; i <= 4; i++)
            {
                input.Pointer = Vector2.Lerp(from, to, i / 4f);
                Frame();
            }

            input.Held = false;
            input.Released = true;
            Frame();
        }

        /// <summary>
        /// Hands over the whole text in a single frame; it is not confirmed until Enter is sent.
        /// </summary>
        public void Type(string text)
        {
            input.Typed = text;
            Frame();
        }

        /// <summary>
        /// Ctrl is let go after the frame, or it would turn the next plain key into a shortcut.
        /// </summary>
        public void Key(EditorKey key, bool ctrl = false)
        {
            input.Ctrl = ctrl;
            input.Keys.Add(key);
            Frame();
            input.Ctrl = false;
        }

        /// <summary>
        /// The controller must see the input before NextFrame prepares it for the next event; the
        /// other way round, a press or key could be gone before it is read.
        /// </summary>
        private void Frame()
        {
            controller.Update(input);
            input.NextFrame();
        }
    }
}
