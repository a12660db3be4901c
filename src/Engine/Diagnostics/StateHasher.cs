using System.Collections;
using System.Numerics;
using System.Text;
using Vantrel.Engine.Rendering;
using Vantrel.Engine.Scene;
using Vantrel.Engine.Serialization;

namespace Vantrel.Engine.Diagnostics;

/// <summary>
/// A 64-bit FNV-1a hash fed with exact bit patterns: floats by their bits, texts by their UTF-16 code units, so
/// equal states give equal hashes on any machine and the smallest drift of a float changes it.
/// </summary>
public sealed class StateHasher
{
    private const ulong Offset = 14695981039346656037UL;
    private const ulong Prime = 1099511628211UL;

    public ulong Value { get; private set; } = Offset;

    public void Add(ulong value)
    {
        var hash = Value;
        for (var i = 0; i < 8; i++)
        {
            hash = (hash ^ ((value >> (8 * i)) & 0xFF)) * Prime;
        }

        Value = hash;
    }

    public void Add(long value) => Add(unchecked((ulong)value));

    public void Add(int value) => Add(unchecked((ulong)(uint)value));

    public void Add(bool value) => Add(value ? 1UL : 2UL);

    public void Add(float value) => Add(BitConverter.SingleToUInt32Bits(value));

    public void Add(double value) => Add(BitConverter.DoubleToUInt64Bits(value));

    public void Add(Vector3 v)
    {
        Add(v.X);
        Add(v.Y);
        Add(v.Z);
    }

    public void Add(Quaternion q)
    {
        Add(q.X);
        Add(q.Y);
        Add(q.Z);
        Add(q.W);
    }

    /// <summary>A text, its length first so that "ab"+"c" and "a"+"bc" differ; null differs from empty.</summary>
    public void Add(string? text)
    {
        if (text == null)
        {
            Add(-1);
            return;
        }

        Add(text.Length);
        foreach (var c in text)
        {
            Add((int)c);
        }
    }

    /// <summary>
    /// A serialized value of any kind the engine stores: plain values by their bits, references by the name or path
    /// of what they point at (never by address), lists and records element by element. Designer events are wiring,
    /// not state, and are left out.
    /// </summary>
    public void AddValue(object? value)
    {
        switch (value)
        {
            case null:
                Add(0x6E756C6CUL);
                return;
            case string s:
                Add(s);
                return;
            case bool b:
                Add(b);
                return;
            case float f:
                Add(f);
                return;
            case double d:
                Add(d);
                return;
            case decimal m:
                Add(m.ToString(System.Globalization.CultureInfo.InvariantCulture));
                return;
            case Enum e:
                Add(Convert.ToInt64(e, System.Globalization.CultureInfo.InvariantCulture));
                return;
            case Vector2 v2:
                Add(v2.X);
                Add(v2.Y);
                return;
            case Vector3 v3:
                Add(v3);
                return;
            case Vector4 v4:
                Add(v4.X);
                Add(v4.Y);
                Add(v4.Z);
                Add(v4.W);
                return;
            case Quaternion q:
                Add(q);
                return;
            case Color c:
                Add(c.r);
                Add(c.g);
                Add(c.b);
                Add(c.a);
                return;
            case DesignerEvent:
                return;
            case Asset asset:
                Add(asset.Name);
                return;
            case SceneObject obj:
                Add(obj.IsDestroyed ? null : obj.Path);
                return;
            case Component component:
                Add(component.IsDestroyed ? null : component.SceneObject.Path);
                Add(component.GetType().Name);
                return;
            case IList list:
                Add(list.Count);
                foreach (var item in list)
                {
                    AddValue(item);
                }

                return;
        }

        var type = value.GetType();
        if (type.IsPrimitive)
        {
            Add(Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture));
            return;
        }

        if (SerializedFields.IsPlainRecord(type))
        {
            AddFields(value);
            return;
        }

        Add(type.Name);
    }

    /// <summary>Every serialized field of an object, in declaration order.</summary>
    public void AddFields(object target)
    {
        foreach (var field in SerializedFields.Describe(target.GetType()))
        {
            if (field.Kind != FieldKind.DesignerEvent)
            {
                AddValue(field.Info.GetValue(target));
            }
        }
    }

    public override string ToString() => Value.ToString("x16", System.Globalization.CultureInfo.InvariantCulture);
}
