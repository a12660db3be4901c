using System.Numerics;
using Raylib_cs;
using Vantrel.Desktop.Rendering;

namespace Vantrel.Desktop.Figures;

/// <summary>
/// The low-poly parts of the composite figures, built in code. Tinted parts are painted white with full tint;
/// eyes and hats keep their own colour (tint weight 0 in the vertex alpha).
/// </summary>
public static class FigureMeshes
{
    private static readonly Color Eye = new(34, 30, 46, 0);
    private static readonly Color Gold = new(255, 205, 64, 0);
    private static readonly Color CapGrey = new(58, 60, 74, 0);

    /// <summary>Torso and head; far figures use the coarse version, without eyes.</summary>
    public static MeshBuilder Body(bool coarse = false)
    {
        var b = new MeshBuilder();
        b.AddCapsule(new Vector3(0, 0.27f, 0), 0.165f, 0.18f, segments: coarse ? 6 : 10, capRings: coarse ? 1 : 2, capScale: 0.75f);
        b.AddEllipsoid(new Vector3(0, 0.86f, 0), new Vector3(0.19f, 0.18f, 0.18f), rings: coarse ? 4 : 6, segments: coarse ? 6 : 10);
        if (coarse) return b;
        b.Paint = Eye;
        b.AddEllipsoid(new Vector3(-0.068f, 0.885f, 0.158f), new Vector3(0.03f, 0.044f, 0.022f), rings: 3, segments: 6);
        b.AddEllipsoid(new Vector3(0.068f, 0.885f, 0.158f), new Vector3(0.03f, 0.044f, 0.022f), rings: 3, segments: 6);
        return b;
    }

    /// <summary>An arm hanging from its shoulder pivot at the origin.</summary>
    public static MeshBuilder Arm(bool coarse = false)
    {
        var b = new MeshBuilder();
        b.AddCapsule(new Vector3(0, -0.30f, 0), 0.052f, 0.2f, segments: coarse ? 4 : 6, capRings: coarse ? 1 : 2);
        return b;
    }

    /// <summary>A leg hanging from its hip pivot at the origin, with a rounded foot (left off far away).</summary>
    public static MeshBuilder Leg(bool coarse = false)
    {
        var b = new MeshBuilder();
        b.AddCapsule(new Vector3(0, -0.33f, 0), 0.068f, 0.2f, segments: coarse ? 4 : 6, capRings: coarse ? 1 : 2);
        if (!coarse) b.AddEllipsoid(new Vector3(0, -0.305f, 0.035f), new Vector3(0.075f, 0.05f, 0.1f), rings: 3, segments: 6);
        return b;
    }

    public static MeshBuilder Crown()
    {
        var b = new MeshBuilder { Paint = Gold };
        b.AddCylinder(new Vector3(0, 0.985f, 0), 0.115f, 0.07f, segments: 10, caps: false);
        for (var i = 0; i < 5; i++)
        {
            var a = 2 * float.Pi * i / 5;
            b.AddCone(new Vector3(float.Sin(a) * 0.1f, 1.05f, float.Cos(a) * 0.1f), 0.035f, 0.08f, segments: 5);
        }
        return b;
    }

    public static MeshBuilder Cap()
    {
        var b = new MeshBuilder { Paint = CapGrey };
        b.AddEllipsoid(new Vector3(0, 0.94f, -0.01f), new Vector3(0.198f, 0.12f, 0.198f), rings: 4, segments: 10);
        b.AddBox(new Vector3(0, 0.95f, 0.17f), new Vector3(0.22f, 0.025f, 0.14f));
        return b;
    }

    /// <summary>The hats and accessories a skin can put on a figure, painted to take their draw's tint in full.</summary>
    public static MeshBuilder Accessory(Accessory kind)
    {
        var b = new MeshBuilder();
        switch (kind)
        {
            case Figures.Accessory.Crown:
                b.AddCylinder(new Vector3(0, 0.985f, 0), 0.115f, 0.07f, segments: 10, caps: false);
                for (var i = 0; i < 5; i++)
                {
                    var a = 2 * float.Pi * i / 5;
                    b.AddCone(new Vector3(float.Sin(a) * 0.1f, 1.05f, float.Cos(a) * 0.1f), 0.035f, 0.08f, segments: 5);
                }
                break;
            case Figures.Accessory.Cap:
                b.AddEllipsoid(new Vector3(0, 0.94f, -0.01f), new Vector3(0.198f, 0.12f, 0.198f), rings: 4, segments: 10);
                b.AddBox(new Vector3(0, 0.95f, 0.17f), new Vector3(0.22f, 0.025f, 0.14f));
                break;
            case Figures.Accessory.TopHat:
                b.AddCylinder(new Vector3(0, 0.99f, 0), 0.25f, 0.025f, segments: 14);
                b.AddCylinder(new Vector3(0, 1.0f, 0), 0.15f, 0.24f, segments: 12);
                break;
            case Figures.Accessory.Horns:
                b.AddCone(new Vector3(-0.13f, 0.97f, 0.02f), 0.045f, 0.17f, segments: 6);
                b.AddCone(new Vector3(0.13f, 0.97f, 0.02f), 0.045f, 0.17f, segments: 6);
                break;
            case Figures.Accessory.Halo:
                b.AddCylinder(new Vector3(0, 1.16f, 0), 0.16f, 0.03f, segments: 16, caps: false);
                b.AddCylinder(new Vector3(0, 1.16f, 0), 0.13f, 0.03f, segments: 16, caps: false);
                break;
            case Figures.Accessory.Band:
                b.AddCylinder(new Vector3(0, 0.9f, 0), 0.196f, 0.06f, segments: 14, caps: false);
                break;
        }
        return b;
    }

    /// <summary>A soft round shadow under the figure, tinted by its draw.</summary>
    public static MeshBuilder Shadow()
    {
        var b = new MeshBuilder();
        b.AddDisc(new Vector3(0, 0.012f, 0), 0.3f, segments: 14);
        return b;
    }
}
