/*
 * Measures content loading and template instantiation on one headless host that setup creates and
 * every benchmark shares. Setup loads a small in-memory template, creates an inactive parent and
 * reads the shipped files into memory, so disk access stays out of the timings. The two
 * instantiation benchmarks leave their copies in the world, and a cleanup after each iteration
 * destroys them.
 */
using BenchmarkDotNet.Attributes;
using Vantrel.Engine.Content;
using Vantrel.Engine.Hosting;
using Vantrel.Engine.Scene;

namespace Vantrel.Bench.Content;

/// <summary>
/// Content costs: loading every shipped content file (assets, templates, levels, the start scene) from memory,
/// and instantiating a small crowd-unit template (three objects, seven components, references inside the
/// tree, an asset and a designer event): into play, with every hook and the physics registration of its
/// collider and body, and under an inactive parent, which is the copy alone.
/// </summary>
public class ContentBenchmark
{
    private const string UnitTemplate = """
        { "name": "Unit", "tag": "Player",
          "components": [
            { "type": "BenchUnit", "fields": { "health": 3, "speed": 4.5, "side": "@side", "body": "#Body", "trigger": "#Trigger",
              "onDead": [{ "target": "#Body", "method": "SetActive", "arg": false }, { "target": "@side", "method": "Hit" }] } },
            { "type": "Rigidbody", "fields": { "isKinematic": true, "useGravity": false } },
          ],
          "children": [
            { "name": "Body", "transform": { "position": [0, 0.5, 0] }, "components": [
              { "type": "MeshRenderer", "fields": { "mesh": "Figure", "figure": "unit" } },
              { "type": "Animator", "fields": { "states": ["running", "idle", "cheer"], "defaultState": "running" } },
            ] },
            { "name": "Trigger", "components": [{ "type": "SphereCollider", "fields": { "isTrigger": true, "radius": 0.4 } }] },
          ] }
        """;

    private HeadlessHost? host;
    private SceneObject? unit;
    private SceneObject? parking;
    private ContentSource? shipped;

    [GlobalSetup]
    public void Setup()
    {
        host = HeadlessHost.Create();
        // The bench types are added to the game's own so that the type names "BenchUnit" and
        // "BenchSide" in the JSON resolve.
        var registry = new TypeRegistry(TypeRegistry.TypesOf(host.World.GameAssemblies).Concat(new[] { typeof(BenchUnit), typeof(BenchSide) }));
        var source = ContentSource.FromTexts(new Dictionary<string, string>
        {
            ["assets/bench.json"] = """{ "assets": [{ "id": "side", "type": "BenchSide" }] }""",
            ["templates/units/unit.json"] = UnitTemplate,
        });
        var content = ContentLoader.Load(host.World, source, registry: registry);
        // A template with load errors would be timed as something else, so setup stops here.
        if (content.HasErrors)
        {
            throw new InvalidOperationException(string.Join("\n", content.Errors));
        }

        unit = content.Template("units/unit");
        parking = host.World.CreateObject("Parking");
        parking.SetActive(false);
        var folder = ContentFolder.Locate();
        shipped = ContentSource.FromTexts(ContentSource.FromFolder(folder).Files.ToDictionary(f => f.Path, f => File.ReadAllText(Path.Combine(folder, f.Path))));
    }

    [GlobalCleanup]
    public void Cleanup() => host?.Dispose();

    [IterationCleanup(Targets = new[] { nameof(InstantiateUnit), nameof(CopyUnit) })]
    public void DestroyCopies()
    {
        // The array is a snapshot, since destroying objects can change the collections being
        // walked. Parking is itself a root and must survive for the next iteration.
        foreach (var root in host!.World.RootTransforms.Concat(parking!.Transform.Children).ToArray())
        {
            if (root.SceneObject != parking)
            {
                host.World.Destroy(root.SceneObject);
            }
        }

        host.StepFrames(1);
    }

    /// <summary>
    /// The fixed count bounds how many copies pile up: 1,024 per iteration before DestroyCopies
    /// runs.
    /// </summary>
    [Benchmark]
    [InvocationCount(1024)]
    public SceneObject InstantiateUnit() => host!.World.Instantiate(unit!);

    [Benchmark]
    [InvocationCount(1024)]
    public SceneObject CopyUnit() => host!.World.Instantiate(unit!, parking!.Transform);

    /// <summary>
    /// Uses the default registry, unlike Setup. Each load is discarded within the measured call, so
    /// its cost is included and loads do not accumulate.
    /// </summary>
    [Benchmark]
    public int LoadShippedContent()
    {
        var content = ContentLoader.Load(host!.World, shipped!);
        content.Discard();
        return content.Errors.Count;
    }
}
