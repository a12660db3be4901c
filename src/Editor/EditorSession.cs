using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Vantrel.Engine.Content;
using Vantrel.Engine.Scene;
using Vantrel.Engine.Serialization;
using Vantrel.Engine.Storage;

namespace Vantrel.Editor;

/// <summary>
/// One editing session of a level file: the document, its undo history, the selected piece and the grid, and the
/// level as the loader builds it from the document as it stands (with every content error), rebuilt after each change.
/// Saving writes the file through the content writer. Drawing and input are the host's; this holds no window.
/// </summary>
public sealed class EditorSession : IDisposable
{
    public const string Schema = "../schema/template.schema.json";
    public const string LevelListAsset = "levelList";

    private readonly World world;
    private readonly string contentFolder;
    private readonly Dictionary<string, IReadOnlyList<PieceField>> fieldsByTemplate = new(StringComparer.Ordinal);
    private ContentSource source;
    private string savedText;

    private EditorSession(World world, string contentFolder, ContentSource source, LevelDocument document, bool isNew)
    {
        this.world = world;
        this.contentFolder = contentFolder;
        this.source = source;
        Document = document;
        IsNew = isNew;
        savedText = isNew ? "" : document.Text;
        document.Shared = SharedPieces(document.RootTemplate);
        Rebuild();
    }

    public LevelDocument Document { get; }

    public EditHistory History { get; } = new();

    /// <summary>True until a level that did not exist as a file is first saved.</summary>
    public bool IsNew { get; private set; }

    /// <summary>Whether the document differs from the file as last opened or saved.</summary>
    public bool IsDirty => Document.Text != savedText;

    /// <summary>Whether the errors' lines and columns are those of the file on disk (else of the edited document, unsaved).</summary>
    public bool PlacesAreTheFile => !IsNew && !IsDirty;

    /// <summary>The selected piece's path, or null.</summary>
    public string? Selected { get; private set; }

    public bool Snap { get; set; } = true;

    /// <summary>The grid step of moves, in metres.</summary>
    public float Grid { get; set; } = 0.5f;

    /// <summary>The turn step of rotations, in degrees.</summary>
    public float TurnStep { get; set; } = 15f;

    /// <summary>The content as built from the document now; null only when nothing could be loaded at all.</summary>
    public LoadedContent? Content { get; private set; }

    /// <summary>Every error the content has with the document as it stands, the level's own first.</summary>
    public IReadOnlyList<ContentError> Errors { get; private set; } = Array.Empty<ContentError>();

    /// <summary>The level's tree as built (outside the scene, as a template), or null when its root could not be built.</summary>
    public SceneObject? Level => Content != null && Content.Templates.TryGetValue(Document.Id, out var root) ? root : null;

    /// <summary>The templates a level can place, by id: every template but screens, skins, the showcase's and levels.</summary>
    public IReadOnlyList<string> Palette { get; private set; } = Array.Empty<string>();

    /// <summary>The last thing the session has to tell (saved, refused, added to the list), for the status line.</summary>
    public string Status { get; private set; } = "";

    /// <summary>
    /// Opens a level file of the content folder ("levels/level-07.json"), or starts a new one under that name when
    /// there is no such file: an instance of the shared level template when the content has one.
    /// </summary>
    public static EditorSession Open(World world, string contentFolder, string file)
    {
        ArgumentNullException.ThrowIfNull(world);
        file = Relative(contentFolder, file);
        var source = ContentSource.FromFolder(contentFolder);
        var existing = source.Get(file);
        if (existing?.Bytes is { } bytes)
        {
            return new EditorSession(world, contentFolder, source, LevelDocument.Parse(file, Encoding.UTF8.GetString(bytes)), isNew: false);
        }

        if (existing?.ReadError is { } problem)
        {
            throw new IOException($"{file}: the file {problem}");
        }

        var name = Path.GetFileNameWithoutExtension(file);
        var text = LevelDocument.NewLevelText(name, SharedLevelTemplate(source), Schema);
        return new EditorSession(world, contentFolder, source, LevelDocument.Parse(file, text), isNew: true);
    }

    /// <summary>"levels/x.json" from a path given on the command line: relative to the content folder, or inside it.</summary>
    public static string Relative(string contentFolder, string file)
    {
        var full = Path.GetFullPath(file);
        var folder = Path.GetFullPath(contentFolder);
        if (Path.IsPathRooted(file) || File.Exists(full))
        {
            var relative = Path.GetRelativePath(folder, full);
            if (!relative.StartsWith("..", StringComparison.Ordinal) && !Path.IsPathRooted(relative))
            {
                file = relative;
            }
        }

        file = file.Replace('\\', '/');
        if (file.StartsWith("content/", StringComparison.Ordinal))
        {
            file = file["content/".Length..];
        }

        if (!file.StartsWith("levels/", StringComparison.Ordinal) || !file.EndsWith(".json", StringComparison.Ordinal) || file.Contains("..", StringComparison.Ordinal) || file.Count(c => c == '/') != 1)
        {
            throw new ArgumentException($"--edit takes a level file of the content folder, levels/NAME.json; got '{file}'", nameof(file));
        }

        return file;
    }

    public void Dispose() => Content?.Discard();

    /// <summary>Puts a message of the host's on the status line (a play-test that could not start).</summary>
    public void Report(string message) => Status = message;

    public void Select(string? piece) => Selected = piece != null && Document.Contains(piece) ? piece : null;

    /// <summary>A point on the ground put on the grid when snapping is on.</summary>
    public Vector3 Snapped(Vector3 p) => Snap && Grid > 0 ? new Vector3(float.Round(p.X / Grid) * Grid, p.Y, float.Round(p.Z / Grid) * Grid) : p;

    /// <summary>Adds a piece of the template at the point (snapped) and selects it.</summary>
    public string Add(string templateId, Vector3 at)
    {
        string added = "";
        Change($"Add {templateId}", d => added = d.Add(templateId, Snapped(at)), () => added);
        return added;
    }

    /// <summary>Moves the selected piece to the point (snapped), keeping its height.</summary>
    public void MoveSelected(Vector3 to)
    {
        if (Selected is not { } piece) return;
        var now = Document.PositionOf(piece);
        var target = Snapped(new Vector3(to.X, now.Y, to.Z));
        if (target != now)
        {
            Change($"Move {Document.NameOf(piece)}", d => d.SetPosition(piece, target), () => piece);
        }
    }

    /// <summary>Moves the selected piece by an offset (the arrow keys: one grid step).</summary>
    public void NudgeSelected(Vector3 by)
    {
        if (Selected is { } piece)
        {
            MoveSelected(Document.PositionOf(piece) + by);
        }
    }

    /// <summary>Turns the selected piece about the vertical axis by this many turn steps.</summary>
    public void TurnSelected(int steps)
    {
        if (Selected is not { } piece || steps == 0) return;
        Change($"Turn {Document.NameOf(piece)}", d => d.SetTurn(piece, d.TurnOf(piece) + steps * TurnStep), () => piece);
    }

    /// <summary>Turns the selected piece to this many degrees about the vertical axis.</summary>
    public void TurnSelectedTo(float degrees)
    {
        if (Selected is not { } piece) return;
        Change($"Turn {Document.NameOf(piece)}", d => d.SetTurn(piece, degrees), () => piece);
    }

    public void DuplicateSelected()
    {
        if (Selected is not { } piece || RefusedForShared(piece, "duplicated")) return;
        string copy = piece;
        Change($"Duplicate {Document.NameOf(piece)}", d => copy = d.Duplicate(piece, new Vector3(Math.Max(Grid, 1f) * 2, 0, 0)), () => copy);
    }

    public void DeleteSelected()
    {
        if (Selected is not { } piece || RefusedForShared(piece, "deleted")) return;
        Change($"Delete {Document.NameOf(piece)}", d => d.Remove(piece), () => null);
    }

    /// <summary>The numbers the selected piece's template exposes.</summary>
    public IReadOnlyList<PieceField> FieldsOf(string piece)
    {
        var template = Document.TemplateOf(piece);
        if (!fieldsByTemplate.TryGetValue(template, out var fields))
        {
            fields = source.Get($"templates/{template}.json")?.Bytes is { } bytes && Parse(bytes) is { } doc && Content != null
                ? PieceField.Of(doc, TypeRegistry.For(world))
                : Array.Empty<PieceField>();
            fieldsByTemplate[template] = fields;
        }

        return fields;
    }

    /// <summary>The value the field has on the piece as built now (its override, else its template's), or null.</summary>
    public object? ValueOf(string piece, PieceField field) =>
        ObjectOf(piece) is { } obj && field.On(obj) is { } component ? field.Field.GetValue(component) : null;

    /// <summary>
    /// Sets a field of the selected piece, held to the field's limits; a value equal to the template's own removes the
    /// override, so the piece follows later changes of its template.
    /// </summary>
    public void SetField(PieceField field, object value)
    {
        if (Selected is not { } piece) return;
        var node = ToJson(field, value);
        var templateValue = DefaultObjectOf(piece) is { } template && field.On(template) is { } c
            ? ToJson(field, field.Field.GetValue(c)!)
            : null;
        var keep = templateValue != null && JsonNode.DeepEquals(templateValue, node) ? null : node;
        if (JsonNode.DeepEquals(Document.Override(piece, field.Key), keep)) return;
        Change($"Set {field.Label} of {Document.NameOf(piece)}", d => d.SetOverride(piece, field.Key, keep?.DeepClone()), () => piece);
    }

    /// <summary>Takes back the last change; false when there is none.</summary>
    public bool Undo() => Apply(History.Undo(), undo: true);

    public bool Redo() => Apply(History.Redo(), undo: false);

    /// <summary>The object the loader built for a piece, or null (its template is missing, the level did not build).</summary>
    public SceneObject? ObjectOf(string piece) => Level is { } level ? Walk(level, piece, SharedRoot) : null;

    // The shared level template's own tree, as loaded: what its pieces are without the level's overrides.
    private SceneObject? SharedRoot => Document.RootTemplate is { } id && Content != null ? Content.Templates.GetValueOrDefault(id) : null;

    /// <summary>What the piece is without this level's overrides: its template's root, or for a shared piece the shared template's.</summary>
    private SceneObject? DefaultObjectOf(string piece) =>
        LevelDocument.IsShared(piece)
            ? (SharedRoot is { } shared ? Walk(shared, piece, null) : null)
            : Content?.Templates.GetValueOrDefault(Document.TemplateOf(piece));

    /// <summary>
    /// Follows a piece's path down a built level: the level's own children come after those of the shared template it
    /// is an instance of, and children an override adds below a template object come after that object's own.
    /// </summary>
    private SceneObject? Walk(SceneObject level, string piece, SceneObject? sharedRoot)
    {
        if (LevelDocument.IsShared(piece))
        {
            var index = Document.Shared.FirstOrDefault(p => p.Piece == piece)?.Index ?? -1;
            return index >= 0 && index < level.Transform.ChildCount ? level.Transform.GetChild(index).SceneObject : null;
        }

        var obj = level;
        var tokens = LevelDocument.Tokens(piece);
        for (var t = 0; t < tokens.Count; t++)
        {
            int index;
            if (tokens[t] is "children" && t + 1 < tokens.Count && tokens[t + 1] is int i)
            {
                index = i + (obj == level && sharedRoot != null ? sharedRoot.Transform.ChildCount : 0);
                t++;
            }
            else if (tokens[t] is "overrides" && t + 2 < tokens.Count && tokens[t + 1] is string key && tokens[t + 2] is int j
                     && key.EndsWith(LevelDocument.ChildrenMember, StringComparison.Ordinal))
            {
                var target = key[1..^LevelDocument.ChildrenMember.Length];
                var below = ByNames(obj, target);
                var own = sharedRoot != null ? ByNames(sharedRoot, target) : null;
                if (below == null) return null;
                obj = below;
                index = j + (own?.Transform.ChildCount ?? 0);
                t += 2;
            }
            else
            {
                return null;
            }

            if (index >= obj.Transform.ChildCount) return null;
            obj = obj.Transform.GetChild(index).SceneObject;
        }

        return obj;
    }

    // "Bot Units" or "A/B": children by name from the root down.
    private static SceneObject? ByNames(SceneObject root, string path)
    {
        var obj = root;
        foreach (var name in path.Split('/'))
        {
            var next = obj.Transform.Children.Select(c => c.SceneObject).FirstOrDefault(c => c.Name == name);
            if (next == null) return null;
            obj = next;
        }

        return obj;
    }

    private bool RefusedForShared(string piece, string what)
    {
        if (!LevelDocument.IsShared(piece)) return false;
        Status = $"{Document.NameOf(piece)} belongs to the shared level template {Document.RootTemplate}: it can be moved and tuned here, not {what}";
        return true;
    }

    // The instances the shared level template places among its root's children, as overrides name them ("#Bot Finish").
    private IReadOnlyList<SharedPiece> SharedPieces(string? templateId)
    {
        if (templateId == null || source.Get($"templates/{templateId}.json")?.Bytes is not { } bytes || Parse(bytes)?["children"] is not JsonArray children)
        {
            return Array.Empty<SharedPiece>();
        }

        var result = new List<SharedPiece>();
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i] is not JsonObject child || (string?)child["template"] is not { } template) continue;
            var key = (string?)child["id"] ?? (string?)child["name"];
            if (key == null) continue;
            var position = Vector(child["transform"]?["position"]);
            var rotation = Vector(child["transform"]?["rotation"]);
            result.Add(new SharedPiece("#" + key, (string?)child["name"] ?? key, template, position, rotation, i));
        }

        return result;
    }

    private static Vector3 Vector(JsonNode? node) =>
        node is JsonArray { Count: 3 } a && LevelDocument.ToNumber(a[0]) is { } x && LevelDocument.ToNumber(a[1]) is { } y && LevelDocument.ToNumber(a[2]) is { } z
            ? new Vector3((float)x, (float)y, (float)z)
            : Vector3.Zero;

    /// <summary>The errors that concern a piece: those whose JSON path lies in its node.</summary>
    public IEnumerable<ContentError> ErrorsOf(string piece) =>
        Errors.Where(e => e.File == Document.File && Document.PieceAt(e.Path) == piece);

    /// <summary>
    /// Writes the level through the content writer, with its "$schema" key, and checks that the file loads as edited.
    /// A document with errors is written as it stands (nothing is lost) and the status says it has errors.
    /// </summary>
    public bool Save()
    {
        if (Document.Text.Contains("\"$schema\"", StringComparison.Ordinal) is false)
        {
            Document.SetSchema(Schema);
            Rebuild();
        }

        string text;
        var clean = Errors.Count == 0 && Content != null;
        if (clean)
        {
            text = ContentWriter.Write(Content!, Document.File);
        }
        else
        {
            text = Document.Text + "\n";
        }

        var path = Path.Combine(contentFolder, Document.File);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        AtomicFile.WriteAllText(path, text);
        source = source.With(Document.File, text);
        savedText = Document.Text;
        IsNew = false;
        var ownErrors = Errors.Count(e => e.File == Document.File);
        Status = clean
            ? $"Saved {Document.File}"
            : $"Saved {Document.File} with {Errors.Count} content error{(Errors.Count == 1 ? "" : "s")}{(ownErrors < Errors.Count ? $" ({ownErrors} in this file)" : "")}: the game refuses it until they are fixed";
        return clean;
    }

    /// <summary>
    /// Adds the level to the end of the level list ("levelList" in the asset files), editing only that list in its file
    /// so its comments stay; the level must be saved first. False, with the reason in <see cref="Status"/>, when it cannot.
    /// </summary>
    public bool AddToLevelList()
    {
        if (IsNew || IsDirty)
        {
            Status = "Save the level (Ctrl+S) before adding it to the level list";
            return false;
        }

        foreach (var file in source.Files.Where(f => f.Path.StartsWith("assets/", StringComparison.Ordinal) && f.Bytes != null))
        {
            var text = Encoding.UTF8.GetString(file.Bytes!);
            switch (LevelListEdit.Append(text, LevelListAsset, Document.Id, out var edited))
            {
                case LevelListEdit.Result.Appended:
                    var candidate = source.With(file.Path, edited!);
                    var check = ContentLoader.Load(world, candidate, Array.Empty<string>());
                    var errors = check.Errors;
                    check.Discard();
                    if (errors.Count > Errors.Count)
                    {
                        Status = $"The level list was not changed: the edit would bring errors ({errors[0]})";
                        return false;
                    }

                    AtomicFile.WriteAllText(Path.Combine(contentFolder, file.Path), edited!);
                    source = candidate;
                    Status = $"Added {Document.Id} to the level list in {file.Path}";
                    return true;
                case LevelListEdit.Result.AlreadyThere:
                    Status = $"{Document.Id} is already in the level list ({file.Path})";
                    return false;
                case LevelListEdit.Result.NoList:
                    break;
            }
        }

        Status = $"No asset file holds the level list '@{LevelListAsset}'";
        return false;
    }

    /// <summary>The content with the document as it stands, for a play-test: the level list holds this level only.</summary>
    public ContentSource PlaySource()
    {
        var play = source.With(Document.File, Document.Text);
        foreach (var file in play.Files.Where(f => f.Path.StartsWith("assets/", StringComparison.Ordinal) && f.Bytes != null))
        {
            if (LevelListEdit.Replace(Encoding.UTF8.GetString(file.Bytes!), LevelListAsset, Document.Id) is { } edited)
            {
                play = play.With(file.Path, edited);
            }
        }

        return play;
    }

    /// <summary>Runs an edit of the document as one undoable change, then builds the level again.</summary>
    private void Change(string label, Action<LevelDocument> edit, Func<string?> selectAfter)
    {
        var before = Document.Text;
        var selectedBefore = Selected;
        edit(Document);
        var after = Document.Text;
        Selected = selectAfter();
        if (before == after) return;
        History.Record(label, before, after, selectedBefore, Selected);
        Status = label;
        Rebuild();
    }

    private bool Apply(EditHistory.Step? step, bool undo)
    {
        if (step == null) return false;
        Document.Restore(undo ? step.Before : step.After);
        Selected = undo ? step.SelectedBefore : step.SelectedAfter;
        if (Selected != null && !Document.Contains(Selected)) Selected = null;
        Status = (undo ? "Undid " : "Redid ") + step.Label;
        Rebuild();
        return true;
    }

    private void Rebuild()
    {
        Content?.Discard();
        var previous = World.Current;
        world.MakeCurrent();
        try
        {
            // Unchanged, the file itself is loaded, so its errors' lines and columns are those of the file on disk.
            var files = !IsNew && !IsDirty && source.Contains(Document.File) ? source : source.With(Document.File, Document.Text);
            Content = ContentLoader.Load(world, files, Array.Empty<string>());
        }
        finally
        {
            if (previous != null && previous != world) previous.MakeCurrent();
        }

        // The edited file's own errors first: they are the designer's to fix here.
        Errors = Content.Errors.Where(e => e.File == Document.File || e.CausedBy == Document.File)
            .Concat(Content.Errors.Where(e => e.File != Document.File && e.CausedBy != Document.File)).ToList();
        Palette = Content.Templates.Keys.Where(IsPiece).Order(StringComparer.Ordinal).ToList();
    }

    private static bool IsPiece(string id) =>
        !id.StartsWith("levels/", StringComparison.Ordinal) && !id.StartsWith("ui/", StringComparison.Ordinal)
        && !id.StartsWith("skins/", StringComparison.Ordinal) && !id.StartsWith("showcase/", StringComparison.Ordinal)
        && !id.StartsWith("groups/", StringComparison.Ordinal) && !id.StartsWith("level/", StringComparison.Ordinal);

    private static JsonObject? Parse(byte[] bytes)
    {
        try
        {
            return JsonNode.Parse(bytes, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }) as JsonObject;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static JsonNode ToJson(PieceField field, object value) => value switch
    {
        bool b => JsonValue.Create(b),
        Enum e => JsonValue.Create(e.ToString()),
        float f => LevelDocument.Number(f),
        double d => LevelDocument.Number((float)d),
        _ => JsonValue.Create(Convert.ToInt64(value, CultureInfo.InvariantCulture)),
    };

    // The shared level template, when the content has one: the template the shipped levels are instances of.
    private static string? SharedLevelTemplate(ContentSource source)
    {
        var counts = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var file in source.Files.Where(f => f.Path.StartsWith("levels/", StringComparison.Ordinal) && f.Bytes != null))
        {
            if (Parse(file.Bytes!)?["template"] is JsonValue v && v.GetValueKind() == JsonValueKind.String)
            {
                var id = v.GetValue<string>();
                counts[id] = counts.GetValueOrDefault(id) + 1;
            }
        }

        return counts.Count == 0 ? null : counts.MaxBy(c => c.Value).Key;
    }
}
