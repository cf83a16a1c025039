using MessagePack;
using MessagePack.Formatters;
using MessagePack.Resolvers;

namespace Match3.Backend;

/// <summary>Routes the serializer to the records' own writers and readers; other types write and read nothing.</summary>
public sealed class CustomFormatter<T> : IMessagePackFormatter<T>
{
    public void Serialize(ref MessagePackWriter writer, T value, MessagePackSerializerOptions options)
    {
        if (value is ICustomSerialize record) record.Serialize(ref writer);
    }

    public T Deserialize(ref MessagePackReader reader, MessagePackSerializerOptions options)
    {
        if (!typeof(ICustomDeserialize).IsAssignableFrom(typeof(T))) return default!;
        var value = Activator.CreateInstance<T>();
        ((ICustomDeserialize)value!).Deserialize(ref reader);
        return value;
    }
}

/// <summary>Answers every type with its one cached <see cref="CustomFormatter{T}"/>.</summary>
public sealed class CustomResolver : IFormatterResolver
{
    public static readonly CustomResolver Instance = new();
    CustomResolver() { }

    public IMessagePackFormatter<T> GetFormatter<T>() => Cache<T>.Formatter;

    static class Cache<T>
    {
        public static readonly IMessagePackFormatter<T> Formatter = new CustomFormatter<T>();
    }
}

public static partial class KorvaneSdk
{
    /// <summary>Makes the serializer's default lookup this client's records first, then primitives, then the standard one.</summary>
    public static void InitDataStructureReceiver()
    {
        var resolver = CompositeResolver.Create(CustomResolver.Instance, PrimitiveObjectResolver.Instance, StandardResolver.Instance);
        MessagePackSerializer.DefaultOptions = MessagePackSerializerOptions.Standard.WithResolver(resolver);
    }
}
