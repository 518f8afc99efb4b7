/*
 * Round-trips a dictionary through XmlSerializer: WriteXml emits each pair as an item holding a
 * key and then a value, and ReadXml demands those names in that order, so the two must change
 * together.
 */
using System.Xml;
using System.Xml.Schema;
using System.Xml.Serialization;

namespace SystemExtensions;

/// <summary>A dictionary that writes itself as item/key/value elements through the XML serializer.</summary>
public class SerializableDictionary<TKey, TValue> : Dictionary<TKey, TValue>, IXmlSerializable where TKey : notnull
{
    /// <summary>
    /// XmlSerializer needs this constructor, so a dictionary it reads back uses the default
    /// comparer.
    /// </summary>
    public SerializableDictionary() { }

    public SerializableDictionary(IEqualityComparer<TKey>? comparer) : base(comparer) { }

    public XmlSchema? GetSchema() => null;

    public void ReadXml(XmlReader reader)
    {
        var keySerializer = new XmlSerializer(typeof(TKey));
        var valueSerializer = new XmlSerializer(typeof(TValue));
        // Taken before Read moves on: an empty wrapper has no end tag, and the loop would
        // otherwise run into the parent's content.
        bool empty = reader.IsEmptyElement;
        reader.Read();
        if (empty) return;
        while (reader.NodeType != XmlNodeType.EndElement)
        {
            reader.ReadStartElement("item");
            reader.ReadStartElement("key");
            var key = (TKey)keySerializer.Deserialize(reader)!;
            reader.ReadEndElement();
            reader.ReadStartElement("value");
            var value = (TValue)valueSerializer.Deserialize(reader)!;
            reader.ReadEndElement();
            // Throws on a key already present, which ends the load.
            Add(key, value);
            reader.ReadEndElement();
            // Skips whitespace between items so the loop test sees the next item or the wrapper's
            // end tag.
            reader.MoveToContent();
        }
        reader.ReadEndElement();
    }

    public void WriteXml(XmlWriter writer)
    {
        var keySerializer = new XmlSerializer(typeof(TKey));
        var valueSerializer = new XmlSerializer(typeof(TValue));
        foreach (var pair in this)
        {
            writer.WriteStartElement("item");
            writer.WriteStartElement("key");
            keySerializer.Serialize(writer, pair.Key);
            writer.WriteEndElement();
            writer.WriteStartElement("value");
            valueSerializer.Serialize(writer, pair.Value);
            writer.WriteEndElement();
            writer.WriteEndElement();
        }
    }
}
