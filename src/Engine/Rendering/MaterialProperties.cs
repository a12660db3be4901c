namespace Vantrel.Engine.Rendering;

/// <summary>A material property found by its name.</summary>
public interface INamedProperty
{
    string Name { get; }
}

/// <summary>A named colour property of a material, beyond the main and emission colours.</summary>
public struct NamedColor : INamedProperty
{
    public string name;
    public Color value;

    readonly string INamedProperty.Name => name;

    public NamedColor(string name, Color value)
    {
        this.name = name;
        this.value = value;
    }
}

/// <summary>A named float property of a material.</summary>
public struct NamedFloat : INamedProperty
{
    public string name;
    public float value;

    readonly string INamedProperty.Name => name;

    public NamedFloat(string name, float value)
    {
        this.name = name;
        this.value = value;
    }
}

/// <summary>A named integer property of a material (blend factors, depth write).</summary>
public struct NamedInt : INamedProperty
{
    public string name;
    public int value;

    readonly string INamedProperty.Name => name;

    public NamedInt(string name, int value)
    {
        this.name = name;
        this.value = value;
    }
}
