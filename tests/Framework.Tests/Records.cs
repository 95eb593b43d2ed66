/*
 * Supplies the shapes that the serialization tests store: scalars, nested and null collections,
 * changed versions of a record, inheritance and private fields. Tests fill the public fields,
 * write an instance and compare what is read. Field names, order, types and initial values are
 * part of what is tested, so changing one can change stored bytes or expected results.
 */
using System.Numerics;
using Framework.Data.Serialization;

namespace Framework.Tests;

/// <summary>Records the tests store; public, so that the registry scan finds them.</summary>
public static class Records
{
    /// <summary>
    /// Has no member for 0, so an unset Colour field holds a value without a name.
    /// </summary>
    public enum Colour
    {
        Red = 1,
        Green = 2,
    }

    /// <summary>
    /// Stored on a byte, unlike Colour, which is an int.
    /// </summary>
    public enum Small : byte
    {
        A = 1,
    }

    /// <summary>Every scalar kind, at values chosen per test.</summary>
    public class Scalars
    {
        public bool Bool;
        public byte Byte;
        public sbyte SByte;
        public short Short;
        public ushort UShort;
        public int Int;
        public uint UInt;
        public long Long;
        public ulong ULong;
        public float Float;
        public double Double;
        public decimal Decimal;
        public string? Text;
        public DateTime Date;
        public Vector2 V2;
        public Vector3 V3;
        public Vector4 V4;
        public Quaternion Rotation;
        public Colour Colour;
    }

    public class Node
    {
        public string? Name;
        public Node? Child;
        public List<Node>? Children;
    }

    public class Container
    {
        public List<int>? Numbers;
        public List<string?>? Names;
        public List<List<int>>? Nested;
        public Dictionary<string, Node?>? Map;
        public SortedDictionary<int, string>? Sorted;
        public int[]? Array1;
        public int[][]? Array2;
        public Node?[]? Nodes;
        public Empty? Nothing;
        public Empty? Present;
        public List<Empty>? Empties;
        public int After = 99;
    }

    public class Empty
    {
    }

    /// <summary>
    /// The initial values differ from the type defaults, so a field left unset by a reader can be
    /// told from one set to 0 or null.
    /// </summary>
    public class WithDefaults
    {
        public int Kept = 42;
        public string Label = "default";
        public List<int> Items = [1, 2, 3];
    }

    /// <summary>An older shape of <see cref="WithDefaults"/>, with a field the current one dropped.</summary>
    public class WithDefaultsOld
    {
        public int Removed = 5;
        public int Kept = 7;
    }

    /// <summary>
    /// Shares its field names with Narrow but has wider or nullable types, so data of one shape can
    /// be read as the other.
    /// </summary>
    public class Wide
    {
        public long Long;
        public double Double;
        public int? Maybe;
    }

    public class Narrow
    {
        public int Long;
        public float Double;
        public int Maybe;
    }

    /// <summary>
    /// Only Extra and the fields of Node count as stored fields; the private and protected ones do
    /// not.
    /// </summary>
    public class Derived : Node
    {
        public int Extra;
        private int hidden = 1;
        protected int Inherited = 2;

        public int Hidden => hidden;
    }

    public struct Point
    {
        public int X;
        public int Y;
    }

    public class Unstorable
    {
        public object? Value;
    }

    public class Marked
    {
        [Engine.SceneField]
        private int secret;

        private int notStored;

        public Marked()
        {
        }

        public Marked(int secret, int notStored)
        {
            this.secret = secret;
            this.notStored = notStored;
        }

        /// <summary>
        /// Lets a test see both private fields; after the parameterless constructor they are 0.
        /// </summary>
        public (int Secret, int NotStored) Values => (secret, notStored);
    }
}
