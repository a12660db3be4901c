/*
 * Supplies the component, asset and record types that the content tests name in JSON, and the
 * helpers that load them. TestContent.Registry decides which of these types content may name, and
 * the Load helpers pass it to ContentLoader with in-memory files or any other source. The types do
 * little themselves: their fields cover the kinds of value content can hold, their methods are
 * targets for designer events, and their load hooks record what they saw so that a test can check
 * when they ran.
 */
using System.Numerics;
using Vantrel.Engine.Content;
using Vantrel.Engine.Rendering;
using Vantrel.Engine.Scene;

namespace Vantrel.Engine.Tests.Content;

public enum TestSideKind
{
    Player,
    Bot,
}

/// <summary>
/// An empty interface, so that TestUnit.hittable can be declared by interface and filled by a
/// component that implements it.
/// </summary>
public interface ITestHittable
{
}

public sealed class TestSide : Asset
{
    public TestSideKind kind;
    public int strength = 1;

    /// <summary>
    /// Starts at -1, which the default strength of 1 cannot produce, so a hook that never ran shows
    /// up.
    /// </summary>
    [NonSerialized]
    public int strengthSeenAtLoad = -1;

    public int raised;

    public override void OnValidate() => strengthSeenAtLoad = strength;

    public void Raise() => raised++;
}

public sealed class TestRecord
{
    public int count;
    public float speed = 2f;
    public string label = "";
}

public struct TestPoint
{
    public Vector3 at;
    public float weight;
}

/// <summary>
/// A target for designer events, with one method for each parameter shape. Content may call Hit,
/// Heal and Aim; the broken fixtures rely on TakeTwo, with its two parameters, and the static Reset
/// being refused, so their signatures must stay as they are.
/// </summary>
public sealed class TestHealth : Component, ITestHittable
{
    public int health = 10;
    public int hits;
    public string lastLabel = "";

    public void Hit() => hits++;

    public void Heal(int amount) => health += amount;

    /// <summary>
    /// The cast drops the fraction: a health of 10 scaled by 1.25 becomes 12.
    /// </summary>
    public void Scale(float factor) => health = (int)(health * factor);

    public void Label(string text) => lastLabel = text;

    public void Aim(Transform target) => lastLabel = target.SceneObject.Name;

    public void TakeTwo(int a, int b) => health = a + b;

    public void Push(Vector3 direction) => lastLabel = direction.ToString();

    public static void Reset()
    {
    }
}

public sealed class TestUnit : Component
{
    public int health;
    public float speed;
    public bool alive;
    public string label = "";
    public TestSideKind side;
    public Vector3 offset;
    public Quaternion turn = Quaternion.Identity;
    public Color tint = Color.White;
    public Vector2 flat;
    public long big;
    public byte small;
    public double precise;
    public SceneObject? target;
    public Transform? body;
    public TestHealth? healthRef;
    public ITestHittable? hittable;
    public TestSide? sideAsset;
    public SceneObject? prefab;
    public List<int> counts = new();
    public TestSide[] sides = Array.Empty<TestSide>();
    public List<SceneObject> spawns = new();
    public TestRecord settings = new();
    public TestPoint point;
    public List<TestRecord> records = new();
    public DesignerEvent onHit = new();
    public DesignerEvent<Transform> onTouch = new();

    /// <summary>
    /// Private but marked as serialized, so content can set it; tests read it back through Secret.
    /// </summary>
    [Serialized]
    private int secret = 0;

    [NonSerialized]
    public int healthSeenAtLoad = -1;

    /// <summary>
    /// Has no initialiser because one would run on the first thread only and leave null on the
    /// others. CreatedNames makes the list on first use in each thread, and names then pile up
    /// there across tests until a caller clears them.
    /// </summary>
    [ThreadStatic]
    private static List<string>? createdNames;

    /// <summary>The names of the units created on this thread (test classes run side by side, each world on its own thread).</summary>
    public static List<string> CreatedNames => createdNames ??= new();

    public int Secret => secret;

    protected internal override void OnValidate() => healthSeenAtLoad = health;

    protected internal override void OnCreate() => CreatedNames.Add(SceneObject.Name);
}

/// <summary>Fields with the rules content is held to beyond their kinds: ranges and a path inside its folder.</summary>
public sealed class TestRanged : Component
{
    /// <summary>
    /// Both ends are allowed: the schema tests accept 5 and refuse 6.
    /// </summary>
    [Range(1, 5)]
    public int level = 1;

    [Size]
    public float radius = 1f;

    [Position]
    public Vector3 spot;

    /// <summary>
    /// On a list the range applies to the elements, so [0, 1.5] is refused for its second number.
    /// </summary>
    [Range(0, 1)]
    public List<float> weights = new();

    /// <summary>
    /// The path must stay inside the folder: hits/one.wav passes and ../secret.wav does not.
    /// </summary>
    [ContentPath("sounds")]
    public string clip = "";

    public TestRangedRecord inner = new();
}

public sealed class TestRangedRecord
{
    /// <summary>
    /// The lower end is excluded, so a share of 0 is refused, which also shows that rules reach
    /// into nested records.
    /// </summary>
    [Range(0, 10, MinExclusive = true)]
    public double share = 1;
}

/// <summary>A load hook that fills in a missing reference, as a designer's editor would.</summary>
public sealed class TestSelfTarget : Component
{
    public Transform? target;

    /// <summary>
    /// Fills only a target that is still null, so a reference set by content is kept.
    /// </summary>
    protected internal override void OnValidate() => target ??= Transform;
}

public sealed class TestThrowingHook : Component
{
    protected internal override void OnValidate() => throw new InvalidOperationException("broken on purpose");
}

internal static class TestContent
{
    /// <summary>
    /// A new test component or asset must be added to this list before content can name it, or the
    /// loader reports an unknown type. Records and structs are reached through the fields that hold
    /// them and are not listed.
    /// </summary>
    public static readonly TypeRegistry Registry = new(TypeRegistry.TypesOf(new[] { typeof(Component).Assembly })
        .Concat(new[] { typeof(TestSide), typeof(TestHealth), typeof(TestUnit), typeof(TestSelfTarget), typeof(TestThrowingHook), typeof(TestRanged) }));

    /// <summary>An asset file with the side "@player" and the broken entry "@ghost".</summary>
    public const string Sides = """{ "assets": [{ "id": "player", "type": "TestSide" }, { "id": "ghost", "type": "Ghost" }] }""";

    public static ContentSource Source(params (string Path, string Text)[] files) =>
        ContentSource.FromTexts(files.Select(f => new KeyValuePair<string, string>(f.Path, f.Text)));

    public static LoadedContent Load(World world, ContentSource source, ContentLimits? limits = null) =>
        ContentLoader.Load(world, source, null, Registry, limits);

    public static LoadedContent Load(World world, params (string Path, string Text)[] files) => Load(world, Source(files));

    /// <summary>An error as "file: $.path: message", without its line and column, for tests about what it says.</summary>
    public static string Text(ContentError e) => $"{e.File}: {e.Path}: {e.Message}";

    public static void NoErrors(LoadedContent content) =>
        Assert.True(content.Errors.Count == 0, "Unexpected content errors:\n" + string.Join("\n", content.Errors));

    /// <summary>
    /// Found from the located content folder: its parent is taken as the root, and the fixtures are
    /// read from the test sources below it.
    /// </summary>
    public static string FixtureFolder { get; } = Path.Combine(Path.GetDirectoryName(ContentFolder.Locate())!, "tests", "Engine.Tests", "Content", "Fixtures");

    public static string Fixture(string name) => File.ReadAllText(Path.Combine(FixtureFolder, name));
}
