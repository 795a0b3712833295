/*
 * Converts typed values to JSON text through JsonOut and back through JsonIn, with one converter
 * for each type. List, array and record converters hold the converters of what they contain, so a
 * call on the outermost one walks down through the whole value. A record converter starts without
 * fields, and Build must run before it writes or reads anything. After reading, a record uses
 * FillsUnset, IsUnset and Empty to replace nulls in its string, list and array fields.
 */
using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Reef;

/// <summary>How one type is written and read. Built once per type and cached by <see cref="PlainJson"/>.</summary>
internal abstract class JsonConverter
{
    public abstract void WriteBoxed(object? value, JsonOut o);
    public abstract object? ReadBoxed(JsonIn r);
}

internal abstract class JsonConverter<T> : JsonConverter
{
    public abstract void Write(T value, JsonOut o);
    public abstract T Read(JsonIn r);

    /// <summary>True for the types whose unset value (null) is replaced after reading: strings and lists.</summary>
    public virtual bool FillsUnset => false;
    public virtual bool IsUnset(T value) => false;
    /// <summary>
    /// Reached only when FillsUnset and IsUnset have both returned true, so a converter that
    /// overrides those two must override this as well.
    /// </summary>
    public virtual T Empty() => throw new InvalidOperationException();

    /// <summary>
    /// The cast throws before any text is written if the boxed value has another type, or is null
    /// where T is a value type.
    /// </summary>
    public override void WriteBoxed(object? value, JsonOut o) => Write((T)value!, o);
    public override object? ReadBoxed(JsonIn r) => Read(r);
}

internal sealed class IntConverter : JsonConverter<int>
{
    public override void Write(int value, JsonOut o) => o.Int(value);
    public override int Read(JsonIn r) => r.ReadInt();
}

internal sealed class LongConverter : JsonConverter<long>
{
    public override void Write(long value, JsonOut o) => o.Long(value);
    public override long Read(JsonIn r) => r.ReadLong();
}

/// <summary>
/// NaN and infinity fail in both directions: JsonOut refuses to write them, and JsonIn rejects a
/// number that overflows to infinity, such as 1e39 for a float.
/// </summary>
internal sealed class FloatConverter : JsonConverter<float>
{
    public override void Write(float value, JsonOut o) => o.Float(value);
    public override float Read(JsonIn r) => r.ReadFloat();
}

internal sealed class DoubleConverter : JsonConverter<double>
{
    public override void Write(double value, JsonOut o) => o.Double(value);
    public override double Read(JsonIn r) => r.ReadDouble();
}

internal sealed class BoolConverter : JsonConverter<bool>
{
    public override void Write(bool value, JsonOut o) => o.Bool(value);
    public override bool Read(JsonIn r) => r.ReadBool();
}

internal sealed class StringConverter : JsonConverter<string>
{
    public override void Write(string value, JsonOut o) => o.String(value);
    /// <summary>
    /// A null in the text is consumed and becomes "", so this never returns null. JsonOut writes a
    /// null string as "" too, so the difference between null and empty is lost in a round trip.
    /// </summary>
    public override string Read(JsonIn r) => r.TryReadNull() ? "" : r.ReadString();
    public override bool FillsUnset => true;
    public override bool IsUnset(string value) => value is null;
    public override string Empty() => "";
}

/// <summary>Enumerations travel as their integer value; any value of the underlying type is taken back.</summary>
internal sealed class EnumConverter<TEnum> : JsonConverter<TEnum> where TEnum : struct, Enum
{
    /// <summary>
    /// A static field of a generic class exists once per enumeration type, so the underlying type
    /// is looked up once for each TEnum.
    /// </summary>
    static readonly TypeCode Code = Type.GetTypeCode(Enum.GetUnderlyingType(typeof(TEnum)));

    public EnumConverter()
    {
        // Both directions pass through a long, which cannot hold the upper half of the ulong
        // range, so such a type is refused on construction, before any value is handled.
        if (Code == TypeCode.UInt64) throw new NotSupportedException($"PlainJson cannot store {typeof(TEnum)}: ulong enumerations are not supported");
    }

    /// <summary>
    /// Reinterprets the value's bytes as its underlying integer without boxing, then widens to long
    /// with the sign kept, so an sbyte value of -1 is written as -1. The width of each arm must
    /// match the underlying type, or bytes beyond the value would be read; int takes the last arm.
    /// </summary>
    public override void Write(TEnum value, JsonOut o) => o.Long(Code switch
    {
        TypeCode.SByte => Unsafe.As<TEnum, sbyte>(ref value),
        TypeCode.Byte => Unsafe.As<TEnum, byte>(ref value),
        TypeCode.Int16 => Unsafe.As<TEnum, short>(ref value),
        TypeCode.UInt16 => Unsafe.As<TEnum, ushort>(ref value),
        TypeCode.UInt32 => Unsafe.As<TEnum, uint>(ref value),
        TypeCode.Int64 => Unsafe.As<TEnum, long>(ref value),
        _ => Unsafe.As<TEnum, int>(ref value),
    });

    public override TEnum Read(JsonIn r)
    {
        long v = r.ReadLong();
        (long min, long max) = Code switch
        {
            TypeCode.SByte => (sbyte.MinValue, sbyte.MaxValue),
            TypeCode.Byte => (byte.MinValue, byte.MaxValue),
            TypeCode.Int16 => (short.MinValue, short.MaxValue),
            TypeCode.UInt16 => (ushort.MinValue, ushort.MaxValue),
            TypeCode.UInt32 => (uint.MinValue, uint.MaxValue),
            TypeCode.Int64 => (long.MinValue, long.MaxValue),
            _ => (int.MinValue, int.MaxValue),
        };
        // Checked before the narrowing casts below, which could otherwise wrap: 300 in a byte
        // enumeration would turn into 44. The number is already consumed here, so the reported
        // column lies just past it.
        if (v < min || v > max) throw r.Error($"{v} is out of range for {typeof(TEnum).Name}");
        // Serves as storage of the right size; the switch writes the integer straight into its
        // bytes, with the same pairing of type code and width as in Write.
        TEnum result = default;
        switch (Code)
        {
            case TypeCode.SByte: Unsafe.As<TEnum, sbyte>(ref result) = (sbyte)v; break;
            case TypeCode.Byte: Unsafe.As<TEnum, byte>(ref result) = (byte)v; break;
            case TypeCode.Int16: Unsafe.As<TEnum, short>(ref result) = (short)v; break;
            case TypeCode.UInt16: Unsafe.As<TEnum, ushort>(ref result) = (ushort)v; break;
            case TypeCode.UInt32: Unsafe.As<TEnum, uint>(ref result) = (uint)v; break;
            case TypeCode.Int64: Unsafe.As<TEnum, long>(ref result) = v; break;
            default: Unsafe.As<TEnum, int>(ref result) = (int)v; break;
        }
        return result;
    }
}

internal sealed class ListConverter<TItem> : JsonConverter<List<TItem>>
{
    readonly JsonConverter<TItem> _item;

    public ListConverter(JsonConverter<TItem> item) => _item = item;

    public override void Write(List<TItem> value, JsonOut o)
    {
        o.BeginArray();
        // A null list counts as empty and is written as [], which Read turns into an empty list.
        int count = value?.Count ?? 0;
        for (int i = 0; i < count; i++)
        {
            o.Separator(i == 0);
            _item.Write(value![i], o);
        }
        // The flag keeps the closing bracket on the same line when there were no elements, even in
        // indented text.
        o.EndArray(count == 0);
    }

    public override List<TItem> Read(JsonIn r)
    {
        var list = new List<TItem>();
        if (r.TryReadNull()) return list;
        r.BeginArray();
        bool first = true;
        while (r.NextItem(ref first)) list.Add(ReadItem(_item, r));
        return list;
    }

    // A string element that is null in the text becomes "", like a string field.
    internal static T ReadItem<T>(JsonConverter<T> item, JsonIn r)
    {
        // Only types that fill unset values are replaced; a null record in a list stays null,
        // because RecordConverter leaves FillsUnset false.
        T value = item.Read(r);
        return item.FillsUnset && item.IsUnset(value) ? item.Empty() : value;
    }

    public override bool FillsUnset => true;
    public override bool IsUnset(List<TItem> value) => value is null;
    public override List<TItem> Empty() => new();
}

internal sealed class ArrayConverter<TItem> : JsonConverter<TItem[]>
{
    readonly JsonConverter<TItem> _item;

    public ArrayConverter(JsonConverter<TItem> item) => _item = item;

    public override void Write(TItem[] value, JsonOut o)
    {
        o.BeginArray();
        int count = value?.Length ?? 0;
        for (int i = 0; i < count; i++)
        {
            o.Separator(i == 0);
            _item.Write(value![i], o);
        }
        o.EndArray(count == 0);
    }

    public override TItem[] Read(JsonIn r)
    {
        if (r.TryReadNull()) return Array.Empty<TItem>();
        // The number of elements is unknown until the closing bracket, so they are gathered in a
        // list and copied once at the end.
        var list = new List<TItem>();
        r.BeginArray();
        bool first = true;
        while (r.NextItem(ref first)) list.Add(ListConverter<TItem>.ReadItem(_item, r));
        return list.ToArray();
    }

    public override bool FillsUnset => true;
    public override bool IsUnset(TItem[] value) => value is null;
    public override TItem[] Empty() => Array.Empty<TItem>();
}

/// <summary>
/// A plain record: its public instance fields, base class first, each class's fields in declaration order.
/// A null record is written as null (a record may hold its own type, so it cannot be expanded to a default).
/// </summary>
internal sealed class RecordConverter<T> : JsonConverter<T>, IRecordConverter where T : class, new()
{
    /// <summary>
    /// In the order in which members are written; empty until Build has run.
    /// </summary>
    FieldAccessor<T>[] _fields = Array.Empty<FieldAccessor<T>>();
    /// <summary>
    /// Ordinal comparison makes keys case-sensitive: "score" does not match a field named Score and
    /// is skipped as unknown.
    /// </summary>
    Dictionary<string, FieldAccessor<T>> _byName = new(StringComparer.Ordinal);

    // Called by the cache after the converter is registered, so that a record holding its own type finds it.
    public void Build(Func<Type, JsonConverter> converterFor)
    {
        var fields = new List<FieldAccessor<T>>();
        var chain = new Stack<Type>();
        // Pushed from the derived class up and enumerated from the top of the stack, so for C : B
        // : A the loop below visits A, B, C.
        for (Type? t = typeof(T); t != null && t != typeof(object); t = t.BaseType) chain.Push(t);
        foreach (var level in chain)
        {
            // DeclaredOnly keeps an inherited public field from being collected again at each
            // level below its own class.
            var declared = level.GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly);
            // Reflection does not promise an order for GetFields, so the metadata tokens are
            // sorted to keep the written order stable.
            Array.Sort(declared, (a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
            foreach (var f in declared)
            {
                // A readonly field could not be read back, so it is not part of the record.
                if (f.IsInitOnly) continue;
                // The field's type is known only at run time, so the accessor class is closed over
                // it here. converterFor must return a converter for exactly that type, or the cast
                // in the accessor's constructor fails.
                var accessorType = typeof(FieldAccessor<,>).MakeGenericType(typeof(T), f.FieldType);
                fields.Add((FieldAccessor<T>)Activator.CreateInstance(accessorType, f, converterFor(f.FieldType))!);
            }
        }
        _fields = fields.ToArray();
        _byName = new Dictionary<string, FieldAccessor<T>>(StringComparer.Ordinal);
        foreach (var f in _fields) _byName[f.Name] = f;
    }

    public override void Write(T value, JsonOut o)
    {
        if (value is null) { o.Null(); return; }
        o.BeginObject();
        var fields = _fields;
        for (int i = 0; i < fields.Length; i++)
        {
            o.Separator(i == 0);
            o.RawKey(o.Indented ? fields[i].KeyIndented : fields[i].KeyCompact);
            fields[i].Write(value, o);
        }
        o.EndObject(fields.Length == 0);
    }

    public override T Read(JsonIn r)
    {
        if (r.TryReadNull()) return null!;
        r.BeginObject();
        // The constructor and field initializers run first, so a field initialized to 3 keeps 3
        // when its key is absent from the text.
        var record = new T();
        // Nested records overwrite r.Field, so the caller's name is kept and put back after the
        // closing brace; later errors in the outer record then name the right field.
        string? outerField = r.Field;
        bool first = true;
        while (r.NextKey(ref first, out string key))
        {
            // Keys may come in any order. A key that appears twice is read twice, and the last
            // value stays.
            if (_byName.TryGetValue(key, out var field))
            {
                r.Field = field.Name;
                field.Read(record, r);
            }
            else
            {
                // Cleared so that a syntax error inside an unknown value is not blamed on the
                // field read before it.
                r.Field = null;
                r.SkipValue();
            }
        }
        r.Field = outerField;
        // Absent keys and nulls leave strings and lists empty, never null, so that the next save writes them.
        foreach (var f in _fields) f.FillUnset(record);
        return record;
    }
}

/// <summary>
/// Lets code that holds a converter only as JsonConverter call Build without knowing the record
/// type T.
/// </summary>
internal interface IRecordConverter
{
    void Build(Func<Type, JsonConverter> converterFor);
}

/// <summary>
/// Hides the type of the field, so that a record can keep accessors for fields of different types
/// in one array.
/// </summary>
internal abstract class FieldAccessor<TOwner>
{
    public readonly string Name;
    public readonly string KeyCompact;
    public readonly string KeyIndented;

    protected FieldAccessor(FieldInfo field)
    {
        Name = field.Name;
        // The key is escaped once here and reused by each write: a field named Score gives
        // "Score": for compact text, and the same with a trailing space for indented text.
        var sb = new System.Text.StringBuilder("\"");
        JsonOut.AppendEscaped(sb, field.Name);
        sb.Append("\":");
        KeyCompact = sb.ToString();
        KeyIndented = KeyCompact + " ";
    }

    public abstract void Write(TOwner owner, JsonOut o);
    public abstract void Read(TOwner owner, JsonIn r);
    public abstract void FillUnset(TOwner owner);
}

/// <summary>Reads and writes one field through compiled delegates, so that values are never boxed.</summary>
internal sealed class FieldAccessor<TOwner, TField> : FieldAccessor<TOwner>
{
    readonly Func<TOwner, TField> _get;
    readonly Action<TOwner, TField> _set;
    readonly JsonConverter<TField> _converter;

    public FieldAccessor(FieldInfo field, JsonConverter converter) : base(field)
    {
        _converter = (JsonConverter<TField>)converter;
        var owner = Expression.Parameter(typeof(TOwner), "owner");
        var value = Expression.Parameter(typeof(TField), "value");
        var member = Expression.Field(owner, field);
        // Compiling is slow compared with a call, so it happens once per field, in the
        // constructor, and the delegates are kept.
        _get = Expression.Lambda<Func<TOwner, TField>>(member, owner).Compile();
        _set = Expression.Lambda<Action<TOwner, TField>>(Expression.Assign(member, value), owner, value).Compile();
    }

    public override void Write(TOwner owner, JsonOut o) => _converter.Write(_get(owner), o);

    public override void Read(TOwner owner, JsonIn r) => _set(owner, _converter.Read(r));

    public override void FillUnset(TOwner owner)
    {
        // Runs after the whole object is read and replaces only null, so a list created by the
        // record's own constructor survives when its key is absent.
        if (_converter.FillsUnset && _converter.IsUnset(_get(owner))) _set(owner, _converter.Empty());
    }
}
