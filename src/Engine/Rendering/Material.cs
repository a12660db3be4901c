using Vantrel.Engine.Scene;

namespace Vantrel.Engine.Rendering;

/// <summary>
/// How a surface looks: named colour, float and int properties, shader keywords and a render queue.
/// "_Color" is the main colour and "_EmissionColor" the emission colour. A shared asset; a renderer
/// that changes its look works on its own copy (see <see cref="Renderer.Materials"/>).
/// </summary>
public sealed class Material : Asset, IFadeable
{
    public const string MainColorProperty = "_Color";
    public const string EmissionColorProperty = "_EmissionColor";

    [Serialized]
    private string shader = "lit";

    [Serialized]
    private Color color = Color.White;

    [Serialized]
    private Color emissionColor = Color.Black;

    [Serialized]
    private int renderQueue = RenderQueue.FromShader;

    [Serialized]
    private List<NamedColor> colors = new();

    [Serialized]
    private List<NamedFloat> floats = new();

    [Serialized]
    private List<NamedInt> ints = new();

    [Serialized]
    private List<string> keywords = new();

    public Material()
    {
    }

    /// <summary>A copy with the same properties and keywords, named after the source.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Name = source.Name + " (Instance)";
        shader = source.shader;
        color = source.color;
        emissionColor = source.emissionColor;
        renderQueue = source.renderQueue;
        colors = new List<NamedColor>(source.colors);
        floats = new List<NamedFloat>(source.floats);
        ints = new List<NamedInt>(source.ints);
        keywords = new List<string>(source.keywords);
        Source = source;
    }

    /// <summary>The shader the host draws with: "lit" (default), "unlit" or "sky".</summary>
    public string Shader
    {
        get => shader;
        set => shader = value ?? "lit";
    }

    /// <summary>The main colour, "_Color".</summary>
    public Color Color
    {
        get => color;
        set => color = value;
    }

    /// <summary>The emission colour, "_EmissionColor".</summary>
    public Color EmissionColor
    {
        get => emissionColor;
        set => emissionColor = value;
    }

    /// <summary>The main colour's alpha.</summary>
    public float Alpha
    {
        get => color.a;
        set => color = color.WithAlpha(value);
    }

    /// <summary>The queue as set; -1 means the shader's own (<see cref="RenderQueue.Geometry"/>).</summary>
    public int RenderQueueValue
    {
        get => renderQueue;
        set => renderQueue = value;
    }

    /// <summary>The queue the host sorts by, with -1 resolved to the shader's own.</summary>
    public int EffectiveRenderQueue => renderQueue < 0 ? RenderQueue.Geometry : renderQueue;

    /// <summary>True when the host draws this material in the transparent pass.</summary>
    public bool IsTransparent => EffectiveRenderQueue > RenderQueue.TransparentFrom;

    public IReadOnlyList<string> Keywords => keywords;

    /// <summary>The asset this material was copied from, or null for an asset.</summary>
    public Material? Source { get; }

    /// <summary>The renderer that owns this copy, or null for a shared asset.</summary>
    public Renderer? Owner { get; internal set; }

    public bool HasColor(string name) => IsMain(name) || IsEmission(name) || IndexOf(colors, name) >= 0;

    /// <summary>The named colour, or clear when the material has no such property.</summary>
    public Color GetColor(string name)
    {
        if (IsMain(name))
        {
            return color;
        }

        if (IsEmission(name))
        {
            return emissionColor;
        }

        var i = IndexOf(colors, name);
        return i < 0 ? Color.Clear : colors[i].value;
    }

    public void SetColor(string name, Color value)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (IsMain(name))
        {
            color = value;
        }
        else if (IsEmission(name))
        {
            emissionColor = value;
        }
        else
        {
            Put(colors, new NamedColor(name, value));
        }
    }

    public bool HasFloat(string name) => IndexOf(floats, name) >= 0;

    /// <summary>The named float, or 0 when the material has no such property.</summary>
    public float GetFloat(string name)
    {
        var i = IndexOf(floats, name);
        return i < 0 ? 0f : floats[i].value;
    }

    public void SetFloat(string name, float value)
    {
        ArgumentNullException.ThrowIfNull(name);
        Put(floats, new NamedFloat(name, value));
    }

    public bool HasInt(string name) => IndexOf(ints, name) >= 0;

    /// <summary>The named integer, or 0 when the material has no such property.</summary>
    public int GetInt(string name)
    {
        var i = IndexOf(ints, name);
        return i < 0 ? 0 : ints[i].value;
    }

    public void SetInt(string name, int value)
    {
        ArgumentNullException.ThrowIfNull(name);
        Put(ints, new NamedInt(name, value));
    }

    public bool IsKeywordEnabled(string keyword) => keywords.Contains(keyword, StringComparer.Ordinal);

    public void EnableKeyword(string keyword)
    {
        ArgumentNullException.ThrowIfNull(keyword);
        if (!IsKeywordEnabled(keyword))
        {
            keywords.Add(keyword);
        }
    }

    public void DisableKeyword(string keyword) => keywords.Remove(keyword);

    private static bool IsMain(string name) => string.Equals(name, MainColorProperty, StringComparison.Ordinal);

    private static bool IsEmission(string name) => string.Equals(name, EmissionColorProperty, StringComparison.Ordinal);

    private static int IndexOf<T>(List<T> list, string name)
        where T : struct, INamedProperty
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (string.Equals(list[i].Name, name, StringComparison.Ordinal))
            {
                return i;
            }
        }

        return -1;
    }

    private static void Put<T>(List<T> list, T item)
        where T : struct, INamedProperty
    {
        var i = IndexOf(list, item.Name);
        if (i < 0)
        {
            list.Add(item);
        }
        else
        {
            list[i] = item;
        }
    }
}
