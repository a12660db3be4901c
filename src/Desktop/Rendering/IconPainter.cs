/*
 * Turns an icon id into immediate raylib draw calls, so it has to run while a frame is being
 * drawn. Draw picks a shape by id and hands it the centre, half the side and the tint. The shapes
 * are built from raylib circles and rings and the helpers Box, Bar and Tri, with offsets written
 * as fractions of that half side and y pointing down. Pieces are painted back to front, so the
 * order of calls inside a shape decides what covers what. The one state that grows between calls
 * is the cache of parsed figure ids, which ReadFigure fills and Figure reads.
 */
using System.Globalization;
using System.Numerics;
using Raylib_cs;

namespace Vantrel.Desktop.Rendering;

/// <summary>
/// The canvas's icons, drawn in code from a sprite id so the repository holds no picture files: "coin", "gear",
/// "lock", "finger", "hat", "shirt", "speaker", "speaker-off", "vibrate", "vibrate-off", "play", "pause", "close",
/// "back", "check", "star", "minus", "plus", "dot", and a skin's look, "figure:RRGGBB:accessory:RRGGBB" (body colour, then a hat or
/// accessory and its colour). Mono icons take the image's colour; coins and figures keep their own and take its alpha.
/// Each is fitted into the largest square of its box, about the box's centre.
/// </summary>
public static class IconPainter
{
    /// <summary>
    /// Dark colour for outlines, eyes and the strike across a muted phone. Its users replace W with
    /// the alpha they were given, so these parts fade together with the rest of the icon.
    /// </summary>
    private static readonly Vector4 Ink = new(0.13f, 0.15f, 0.3f, 1f);

    /// <summary>Whether the id names an icon this painter draws.</summary>
    public static bool Knows(string id) => id.StartsWith("figure:", StringComparison.Ordinal) || Names.Contains(id);

    /// <summary>
    /// Must hold the same ids as the switch in Draw: an id added only here would be reported as
    /// known yet draw nothing, and one added only there would draw while Knows denies it. Figure
    /// ids are matched by prefix instead, so Knows accepts even one with unreadable colours.
    /// </summary>
    private static readonly HashSet<string> Names = new(StringComparer.Ordinal)
    {
        "coin", "gear", "lock", "finger", "hat", "shirt", "speaker", "speaker-off", "vibrate", "vibrate-off", "play",
        "pause", "close", "back", "check", "star", "minus", "plus", "dot",
    };

    /// <summary>Draws the icon centred at the origin of the current matrix, in a square of this side.</summary>
    public static void Draw(string id, Vector2 center, float side, Vector4 tint)
    {
        // Half the side is the unit of the geometry below: with a side of 40, r is 20 and the tip
        // of "play" lies 0.6 * 20 = 12 right of the centre.
        var r = side / 2;
        var c = center;
        var alpha = tint.W;
        switch (id)
        {
            case "coin": Coin(c, r, alpha); break;
            case "gear": Gear(c, r, tint); break;
            case "lock": Lock(c, r, tint); break;
            case "finger": Finger(c, r, tint); break;
            case "hat": Hat(c, r, tint, Shade(tint, 0.6f)); break;
            case "shirt": Shirt(c, r, tint); break;
            case "speaker": Speaker(c, r, tint, on: true); break;
            case "speaker-off": Speaker(c, r, tint, on: false); break;
            case "vibrate": Vibrate(c, r, tint, on: true); break;
            case "vibrate-off": Vibrate(c, r, tint, on: false); break;
            case "play": Tri(c + new Vector2(-0.45f * r, -0.6f * r), c + new Vector2(-0.45f * r, 0.6f * r), c + new Vector2(0.6f * r, 0), tint); break;
            case "pause":
                Box(c + new Vector2(-0.5f * r, -0.6f * r), new Vector2(0.35f * r, 1.2f * r), 0.3f, tint);
                Box(c + new Vector2(0.15f * r, -0.6f * r), new Vector2(0.35f * r, 1.2f * r), 0.3f, tint);
                break;
            case "close":
                Bar(c, 1.5f * r, 0.26f * r, 45, tint);
                Bar(c, 1.5f * r, 0.26f * r, -45, tint);
                break;
            case "back":
                Tri(c + new Vector2(-0.7f * r, 0), c + new Vector2(-0.05f * r, -0.6f * r), c + new Vector2(-0.05f * r, 0.6f * r), tint);
                Box(c + new Vector2(-0.15f * r, -0.16f * r), new Vector2(0.85f * r, 0.32f * r), 0.5f, tint);
                break;
            case "check":
                // The short stroke falls to the right and ends near (-0.05r, 0.43r); the long one
                // rises to the right from near (-0.20r, 0.44r). Both are 0.26r thick, so they
                // overlap there and form the corner of the tick. Moving or turning one means
                // recomputing the other.
                Bar(c + new Vector2(-0.3f * r, 0.18f * r), 0.7f * r, 0.26f * r, 45, tint);
                Bar(c + new Vector2(0.18f * r, -0.05f * r), 1.25f * r, 0.26f * r, -52, tint);
                break;
            case "star": Star(c, r, tint); break;
            case "minus": Bar(c, 1.4f * r, 0.3f * r, 0, tint); break;
            case "plus":
                Bar(c, 1.4f * r, 0.3f * r, 0, tint);
                Bar(c, 1.4f * r, 0.3f * r, 90, tint);
                break;
            case "dot": Raylib.DrawCircleV(c, r, ScreenPainter.ToColor(tint)); break;
            default:
                // An id that matches nothing draws nothing and raises no error. A figure receives
                // only the alpha, because its colours come from the id.
                if (id.StartsWith("figure:", StringComparison.Ordinal)) Figure(id, c, r, alpha);
                break;
        }
    }

    private static void Coin(Vector2 c, float r, float alpha)
    {
        // The darkest disc goes first and sits 0.08r lower, so only its lower edge shows under the
        // next one and reads as the coin's thickness.
        Raylib.DrawCircleV(c + new Vector2(0, 0.08f * r), r * 0.96f, Col(new Vector4(0.78f, 0.5f, 0.08f, alpha)));
        Raylib.DrawCircleV(c, r * 0.96f, Col(new Vector4(0.98f, 0.72f, 0.16f, alpha)));
        Raylib.DrawCircleV(c, r * 0.74f, Col(new Vector4(1f, 0.84f, 0.3f, alpha)));
        Box(c + new Vector2(-0.13f * r, -0.45f * r), new Vector2(0.26f * r, 0.9f * r), 0.6f, new Vector4(0.86f, 0.58f, 0.1f, alpha));
        Raylib.DrawCircleV(c + new Vector2(-0.38f * r, -0.38f * r), r * 0.12f, Col(new Vector4(1f, 1f, 0.9f, 0.8f * alpha)));
    }

    private static void Gear(Vector2 c, float r, Vector4 tint)
    {
        for (var i = 0; i < 8; i++)
        {
            // The tooth's place uses radians and its turn uses degrees, but both are the same
            // angle, clockwise since y points down. For i = 2 the tooth sits straight below the
            // centre and is turned 90 degrees, so its length points outward.
            var a = i * float.Pi / 4;
            Bar(c + new Vector2(float.Cos(a), float.Sin(a)) * 0.8f * r, 0.4f * r, 0.36f * r, i * 45f, tint);
        }
        // Teeth span 0.6r to 1.0r from the centre, so the ring's outer edge at 0.76r overlaps
        // their inner ends and leaves no gap. Inside 0.3r nothing is painted, which leaves the
        // hole see-through.
        Raylib.DrawRing(c, 0.3f * r, 0.76f * r, 0, 360, 36, Col(tint));
    }

    private static void Lock(Vector2 c, float r, Vector4 tint)
    {
        // With y down, 180 to 360 degrees is the upper half of the ring. The two square legs below
        // repeat its 0.36r to 0.56r width and run from -0.16r to 0.04r, overlapping both the arc
        // and the body, whose top is at -0.05r.
        Raylib.DrawRing(c + new Vector2(0, -0.15f * r), 0.36f * r, 0.56f * r, 180, 360, 24, Col(tint));
        Box(c + new Vector2(0.36f * r, -0.16f * r), new Vector2(0.2f * r, 0.2f * r), 0, tint);
        Box(c + new Vector2(-0.56f * r, -0.16f * r), new Vector2(0.2f * r, 0.2f * r), 0, tint);
        Box(c + new Vector2(-0.75f * r, -0.05f * r), new Vector2(1.5f * r, 1.05f * r), 0.3f, tint);
        var hole = Shade(tint, 0.45f);
        Raylib.DrawCircleV(c + new Vector2(0, 0.36f * r), 0.16f * r, Col(hole));
        Box(c + new Vector2(-0.06f * r, 0.38f * r), new Vector2(0.12f * r, 0.3f * r), 0.5f, hole);
    }

    // A pointing hand: the finger up, the fist below, outlined so it reads over any ground.
    private static void Finger(Vector2 c, float r, Vector4 tint)
    {
        var ink = Ink with { W = tint.W };
        var o = 0.08f * r;
        // Grow moves the corner out by its amount and adds twice that to the size, so the box
        // widens equally on each side: a width of 0.4r with a grow of 0.08r becomes 0.56r.
        void Hand(float grow, Vector4 color)
        {
            Box(c + new Vector2(-0.2f * r - grow, -0.95f * r - grow), new Vector2(0.4f * r + 2 * grow, 1.2f * r + 2 * grow), 1f, color);
            Box(c + new Vector2(-0.55f * r - grow, -0.05f * r - grow), new Vector2(1.15f * r + 2 * grow, 0.95f * r + 2 * grow), 0.5f, color);
        }
        // The whole hand is inked before any of it is tinted. Inking and tinting finger and fist
        // in turn would leave a dark line where they join.
        Hand(o, ink);
        Hand(0, tint);
        // Three darker creases between the fingers of the fist, starting at 0.05r, 0.23r and
        // 0.41r; they come last so the tinted fist does not cover them.
        for (var i = 0; i < 3; i++)
            Box(c + new Vector2((0.05f + 0.18f * i) * r, 0.02f * r), new Vector2(0.04f * r, 0.3f * r), 1f, Shade(tint, 0.75f));
    }

    private static void Hat(Vector2 c, float r, Vector4 color, Vector4 band)
    {
        Box(c + new Vector2(-0.9f * r, 0.35f * r), new Vector2(1.8f * r, 0.3f * r), 1f, color);
        Box(c + new Vector2(-0.52f * r, -0.75f * r), new Vector2(1.04f * r, 1.2f * r), 0.25f, color);
        // The band is as wide as the crown and is painted over it, ending at 0.27r, just above the
        // brim's top at 0.35r.
        Box(c + new Vector2(-0.52f * r, 0.05f * r), new Vector2(1.04f * r, 0.22f * r), 0, band);
    }

    private static void Shirt(Vector2 c, float r, Vector4 tint)
    {
        Box(c + new Vector2(-0.5f * r, -0.7f * r), new Vector2(1f * r, 1.55f * r), 0.2f, tint);
        Bar(c + new Vector2(-0.62f * r, -0.42f * r), 0.8f * r, 0.42f * r, 35, tint);
        Bar(c + new Vector2(0.62f * r, -0.42f * r), 0.8f * r, 0.42f * r, -35, tint);
        Raylib.DrawCircleV(c + new Vector2(0, -0.72f * r), 0.2f * r, Col(Shade(tint, 0.55f)));
    }

    private static void Speaker(Vector2 c, float r, Vector4 tint, bool on)
    {
        Box(c + new Vector2(-0.8f * r, -0.28f * r), new Vector2(0.4f * r, 0.56f * r), 0.2f, tint);
        // The cone has four corners, so it is split into two triangles that share the diagonal
        // from its lower left to its upper right corner. Change a shared corner in both calls, or
        // a gap opens.
        Tri(c + new Vector2(-0.5f * r, -0.28f * r), c + new Vector2(0.05f * r, -0.75f * r), c + new Vector2(-0.5f * r, 0.28f * r), tint);
        Tri(c + new Vector2(-0.5f * r, 0.28f * r), c + new Vector2(0.05f * r, -0.75f * r), c + new Vector2(0.05f * r, 0.75f * r), tint);
        if (on)
        {
            // Angles from -50 to 50 degrees open to the right, as 0 points along +x; both waves
            // are centred on the cone's wide edge.
            Raylib.DrawRing(c + new Vector2(0.05f * r, 0), 0.32f * r, 0.46f * r, -50, 50, 16, Col(tint));
            Raylib.DrawRing(c + new Vector2(0.05f * r, 0), 0.62f * r, 0.76f * r, -50, 50, 20, Col(tint));
        }
        else
        {
            Bar(c + new Vector2(0.5f * r, 0), 0.8f * r, 0.17f * r, 45, tint);
            Bar(c + new Vector2(0.5f * r, 0), 0.8f * r, 0.17f * r, -45, tint);
        }
    }

    private static void Vibrate(Vector2 c, float r, Vector4 tint, bool on)
    {
        Box(c + new Vector2(-0.33f * r, -0.72f * r), new Vector2(0.66f * r, 1.44f * r), 0.3f, tint);
        Box(c + new Vector2(-0.2f * r, -0.55f * r), new Vector2(0.4f * r, 1.0f * r), 0.2f, Shade(tint, 0.5f));
        if (on)
        {
            // Runs twice, with side -1 and then 1, mirroring the marks. The turn is multiplied by
            // side too, so the slanted bars lean opposite ways on the two sides.
            for (var side = -1f; side <= 1f; side += 2f)
            {
                Bar(c + new Vector2(side * 0.55f * r, -0.2f * r), 0.34f * r, 0.1f * r, side * 25, tint);
                Bar(c + new Vector2(side * 0.55f * r, 0.2f * r), 0.34f * r, 0.1f * r, -side * 25, tint);
                Bar(c + new Vector2(side * 0.78f * r, 0), 0.6f * r, 0.1f * r, 90, tint);
            }
        }
        else
        {
            // The strike takes Ink rather than the tint, since a bar in the tint's colour would
            // vanish against the phone's body.
            Bar(c, 1.9f * r, 0.15f * r, -45, Ink with { W = tint.W });
        }
    }

    private static void Star(Vector2 c, float r, Vector4 tint)
    {
        Span<Vector2> points = stackalloc Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            // Starts at -90 degrees, which is straight up with y down, and advances 36 degrees a
            // step. Even points are tips at r, odd ones notches at 0.45r.
            var a = -float.Pi / 2 + i * float.Pi / 5;
            var d = i % 2 == 0 ? r : r * 0.45f;
            points[i] = c + new Vector2(float.Cos(a), float.Sin(a)) * d;
        }
        // A fan from the centre fills the concave outline; the remainder by 10 joins point 9 back
        // to point 0.
        for (var i = 0; i < 10; i++) Tri(c, points[i], points[(i + 1) % 10], tint);
    }

    /// <summary>
    /// Keyed by the full id. It has no lock, so drawing has to stay on one thread.
    /// </summary>
    private static readonly Dictionary<string, (Vector4 Body, string Accessory, Vector4 Extra)> Figures = new(StringComparer.Ordinal);

    // A figure id read once: a shown shop draws its cells every frame.
    private static (Vector4 Body, string Accessory, Vector4 Extra) ReadFigure(string id)
    {
        if (Figures.TryGetValue(id, out var known)) return known;
        // For "figure:FF8000:cap:00FF00" the parts are the prefix, the body colour, the accessory
        // and its colour. A missing or unreadable colour falls back to blue for the body and gold
        // for the accessory; a missing accessory becomes an empty name, which matches no case in
        // Figure.
        var parts = id.Split(':');
        var body = parts.Length > 1 && Hex(parts[1]) is { } b ? b : new Vector4(0.3f, 0.5f, 0.95f, 1);
        var accessory = parts.Length > 2 ? parts[2] : "";
        var extra = parts.Length > 3 && Hex(parts[3]) is { } e ? e : new Vector4(1f, 0.8f, 0.2f, 1);
        // Caps the cache at 256 ids. Later ones still draw correctly but are parsed again on each
        // call.
        if (Figures.Count < 256) Figures[id] = (body, accessory, extra);
        return (body, accessory, extra);
    }

    // A small figure in a skin's look: head, body and the accessory, as the leader wears them.
    private static void Figure(string id, Vector2 c, float r, float alpha)
    {
        var (body, accessory, extra) = ReadFigure(id);
        // These are copies of the cached vectors, so scaling their alpha leaves the cache
        // unchanged for the next draw.
        body.W *= alpha;
        extra.W *= alpha;
        var skin = new Vector4(1f, 0.86f, 0.72f, alpha);
        Box(c + new Vector2(-0.45f * r, 0.05f * r), new Vector2(0.9f * r, 0.85f * r), 0.7f, body);
        Box(c + new Vector2(-0.45f * r, 0.72f * r), new Vector2(0.9f * r, 0.18f * r), 0.5f, Shade(body, 0.7f));
        var head = c + new Vector2(0, -0.3f * r);
        Raylib.DrawCircleV(head, 0.36f * r, Col(skin));
        Raylib.DrawCircleV(head + new Vector2(-0.12f * r, 0), 0.05f * r, Col(Ink with { W = alpha }));
        Raylib.DrawCircleV(head + new Vector2(0.12f * r, 0), 0.05f * r, Col(Ink with { W = alpha }));
        // The head's upper edge, 0.66r above the centre. Accessories are placed from here, so a
        // negative y rises above the head and a positive one lies on it. Moving or resizing the
        // head must keep this in step.
        var top = head - new Vector2(0, 0.36f * r);
        switch (accessory)
        {
            case "crown":
                Box(top + new Vector2(-0.3f * r, -0.08f * r), new Vector2(0.6f * r, 0.16f * r), 0, extra);
                // Three spikes centred at -0.2r, 0 and 0.2r, each 0.2r wide, so together they span
                // the 0.6r base. Their feet at -0.06r lie inside the base, which begins at -0.08r.
                for (var i = -1; i <= 1; i++)
                    Tri(top + new Vector2((i * 0.2f - 0.1f) * r, -0.06f * r), top + new Vector2(i * 0.2f * r, -0.32f * r), top + new Vector2((i * 0.2f + 0.1f) * r, -0.06f * r), extra);
                break;
            case "cap":
                Raylib.DrawCircleSector(top + new Vector2(0, 0.12f * r), 0.34f * r, 180, 360, 16, Col(extra));
                // The peak starts at the middle of the head and runs to the right only, so the cap
                // faces sideways.
                Box(top + new Vector2(0, 0.06f * r), new Vector2(0.5f * r, 0.1f * r), 1f, extra);
                break;
            case "tophat":
                Box(top + new Vector2(-0.42f * r, -0.02f * r), new Vector2(0.84f * r, 0.1f * r), 1f, extra);
                Box(top + new Vector2(-0.26f * r, -0.5f * r), new Vector2(0.52f * r, 0.5f * r), 0.2f, extra);
                break;
            case "horns":
                Tri(top + new Vector2(-0.3f * r, 0.12f * r), top + new Vector2(-0.38f * r, -0.26f * r), top + new Vector2(-0.1f * r, 0.02f * r), extra);
                Tri(top + new Vector2(0.1f * r, 0.02f * r), top + new Vector2(0.38f * r, -0.26f * r), top + new Vector2(0.3f * r, 0.12f * r), extra);
                break;
            case "halo":
                Raylib.DrawRing(top + new Vector2(0, -0.16f * r), 0.18f * r, 0.26f * r, 0, 360, 24, Col(extra));
                break;
            case "band":
                Box(top + new Vector2(-0.36f * r, 0.06f * r), new Vector2(0.72f * r, 0.12f * r), 0.5f, extra);
                break;
        }
    }

    private static Vector4? Hex(string text)
    {
        // Null, rather than an exception, is what lets ReadFigure choose its fallback. Six
        // characters are required, so a short form or one with an added alpha is refused.
        if (text.Length != 6 || !uint.TryParse(text, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v)) return null;
        // FF8000 gives 255 / 255 = 1 for red, 128 / 255, about 0.5, for green and 0 for blue.
        return new Vector4(((v >> 16) & 255) / 255f, ((v >> 8) & 255) / 255f, (v & 255) / 255f, 1f);
    }

    /// <summary>
    /// Scales the colour channels and keeps alpha, so a darkened detail is as opaque as the part it
    /// lies on.
    /// </summary>
    private static Vector4 Shade(Vector4 c, float f) => new(c.X * f, c.Y * f, c.Z * f, c.W);

    private static Color Col(Vector4 c) => ScreenPainter.ToColor(c);

    private static void Box(Vector2 min, Vector2 size, float roundness, Vector4 color)
    {
        var rect = new Rectangle(min, size);
        // Square corners use the plain rectangle call. A roundness of 1 rounds the shorter sides
        // fully, giving the pill shapes used for brims and fingers.
        if (roundness <= 0) Raylib.DrawRectangleRec(rect, Col(color));
        else Raylib.DrawRectangleRounded(rect, roundness, 8, Col(color));
    }

    // A bar of this length and thickness about its centre, turned clockwise by degrees.
    private static void Bar(Vector2 center, float length, float thickness, float degrees, Vector4 color) =>
        Raylib.DrawRectanglePro(new Rectangle(center, length, thickness), new Vector2(length / 2, thickness / 2), degrees, Col(color));

    // raylib fills a triangle only with its corners counterclockwise on the screen.
    private static void Tri(Vector2 a, Vector2 b, Vector2 c, Vector4 color)
    {
        // With y down, a positive cross product means the corners run clockwise, so b and c are
        // swapped. For "play" it is 0 * 0.6 - 1.2 * 1.05 = -1.26 in units of r squared, and the
        // corners are kept as given. Callers can therefore pass corners in either order.
        var cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross > 0) Raylib.DrawTriangle(a, c, b, Col(color));
        else Raylib.DrawTriangle(a, b, c, Col(color));
    }
}
