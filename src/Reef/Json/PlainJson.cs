using System.Collections;
using System.Collections.Concurrent;

namespace Reef;

/// <summary>
/// The JSON form of the game's saved records: public instance fields in declaration order, enumerations as
/// numbers, an unset string as "" and an unset list as [], compact (no spaces at all) unless indented is asked for.
/// Reading is strict JSON in any spacing and key order; unknown keys are skipped, and an absent key leaves the
/// field as the record's constructor set it, with strings and lists never null.
/// Field types: int, long, float, double, bool, string, enumerations, List&lt;T&gt;, T[] and nested records
/// (classes with a public parameterless constructor). Any other field type is a programming error
/// (NotSupportedException); anything wrong with the text is a <see cref="PlainJsonException"/>.
/// </summary>
public static class PlainJson
{
    static readonly ConcurrentDictionary<Type, JsonConverter> Converters = new();
    static readonly object BuildGate = new();
    static readonly Dictionary<Type, JsonConverter> Building = new();

    // The game saves the whole record after every coin: reuse one text buffer per thread.
    [ThreadStatic] static JsonOut? _spareOut;

    public static string Serialize(object value, bool indented = false)
    {
        ArgumentNullException.ThrowIfNull(value);
        var converter = ConverterFor(value.GetType());
        var o = _spareOut ?? new JsonOut();
        _spareOut = null;
        try
        {
            o.Reset(indented);
            converter.WriteBoxed(value, o);
            return o.Text();
        }
        finally
        {
            _spareOut = o;
        }
    }

    public static T Deserialize<T>(string text) where T : new() => (T)Deserialize(typeof(T), text);

    public static object Deserialize(Type type, string text)
    {
        ArgumentNullException.ThrowIfNull(type);
        var converter = ConverterFor(type);
        var r = new JsonIn(text ?? "");
        var kind = r.Peek();
        if (kind == JsonKind.End) throw r.Error("the text is empty");
        if (kind == JsonKind.Null) throw r.WrongType(type.IsArray || IsList(type) ? "an array" : "an object");
        object? value = converter.ReadBoxed(r);
        r.ExpectEnd();
        return value!;
    }

    internal static JsonConverter ConverterFor(Type type)
    {
        if (Converters.TryGetValue(type, out var known)) return known;
        lock (BuildGate)
        {
            bool outermost = Building.Count == 0;
            var converter = Lookup(type);
            // Records that refer to each other are published together, once all of them are complete.
            if (outermost)
            {
                foreach (var (t, c) in Building) Converters[t] = c;
                Building.Clear();
            }
            return converter;
        }
    }

    static JsonConverter Lookup(Type type)
    {
        if (Converters.TryGetValue(type, out var known)) return known;
        if (Building.TryGetValue(type, out var pending)) return pending;
        try
        {
            return Create(type);
        }
        catch
        {
            Building.Clear();
            throw;
        }
    }

    static JsonConverter Create(Type type)
    {
        JsonConverter converter;
        if (type == typeof(int)) converter = new IntConverter();
        else if (type == typeof(long)) converter = new LongConverter();
        else if (type == typeof(float)) converter = new FloatConverter();
        else if (type == typeof(double)) converter = new DoubleConverter();
        else if (type == typeof(bool)) converter = new BoolConverter();
        else if (type == typeof(string)) converter = new StringConverter();
        else if (type.IsEnum) converter = Make(typeof(EnumConverter<>), type);
        else if (type.IsArray && type.GetArrayRank() == 1)
        {
            var item = type.GetElementType()!;
            converter = Make(typeof(ArrayConverter<>), item, Lookup(item));
        }
        else if (IsList(type))
        {
            var item = type.GetGenericArguments()[0];
            converter = Make(typeof(ListConverter<>), item, Lookup(item));
        }
        else if (IsRecord(type))
        {
            var record = Make(typeof(RecordConverter<>), type);
            Building[type] = record;
            ((IRecordConverter)record).Build(Lookup);
            return record;
        }
        else throw new NotSupportedException($"PlainJson cannot store values of type {type}");
        Building[type] = converter;
        return converter;
    }

    static JsonConverter Make(Type generic, Type argument, params object[] args)
    {
        try
        {
            return (JsonConverter)Activator.CreateInstance(generic.MakeGenericType(argument), args)!;
        }
        catch (System.Reflection.TargetInvocationException e) when (e.InnerException != null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
            throw;
        }
    }

    static bool IsList(Type type) => type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>);

    static bool IsRecord(Type type) =>
        type.IsClass && !type.IsAbstract && !type.ContainsGenericParameters
        && !typeof(IEnumerable).IsAssignableFrom(type) && !typeof(Delegate).IsAssignableFrom(type)
        && type.GetConstructor(Type.EmptyTypes) != null;
}
