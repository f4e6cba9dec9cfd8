/*
 * Turns the text of a level file into damaged bytes for the fuzz test. Apply parses the text into
 * a node tree, Collect flattens that tree into slots that remember parent and path, Pick draws one
 * slot, and the chosen case edits the tree in place and serializes it. Damage a node tree cannot
 * hold, such as a bare NaN, a repeated key or invalid bytes, goes in as a marker that is swapped
 * after serializing. Truncation alone cuts the text as it was given. All draws come from one
 * seeded Random, so adding, removing or reordering a draw changes what existing seeds produce.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Dashline.Game.Content;

namespace Dashline.Game.Tests.Content;

/// <summary>
/// Damages a level file in one way (<see cref="LevelMutation"/>), at a place picked by a seeded random, as an outside
/// probe would: the same file, mutation and seed always give the same bytes.
/// </summary>
internal static class LevelMutator
{
    /// <summary>How many entries <see cref="LevelMutation.HugeArray"/> makes: past every list limit of the format.</summary>
    public const int HugeArrayLength = 20_000;

    /// <summary>
    /// Placeholder for damage that is written after serializing. It must not occur in a level file,
    /// and it has to consist of ASCII characters the serializer leaves unescaped, or the later
    /// search would not find it.
    /// </summary>
    private const string Marker = "@@MUTATION@@";

    /// <summary>
    /// The values sit around type limits: 3.4e38 still fits a float and 1e39 does not, while
    /// 2147483648 and -2147483649 lie one beyond either end of int. All are finite doubles, because
    /// the serializer cannot write infinity as a number.
    /// </summary>
    private static readonly double[] s_huge = { 1e15, -1e15, 1e30, -1e30, 3.4e38, 1e39, -1e39, 2147483648d, -2147483649d, 1e308 };
    private static readonly double[] s_scales = { 0d, 0.5d, 1.5d, 3d, -1d };
    /// <summary>
    /// The quotes inside the last two entries are part of the output: those give valid JSON
    /// strings, while the first three give bare words that no JSON parser accepts by default.
    /// </summary>
    private static readonly string[] s_notNumbers = { "NaN", "Infinity", "-Infinity", "\"NaN\"", "\"Infinity\"" };
    private static readonly byte[][] s_badUtf8 =
    {
        new byte[] { 0xFF },
        new byte[] { 0x80 },
        new byte[] { 0xC3, (byte)'x' },
        new byte[] { 0xC0, 0xAF },
        new byte[] { 0xED, 0xA0, 0x80 },
        new byte[] { 0xF4, 0x90, 0x80, 0x80 },
    };

    /// <summary>The bytes of <paramref name="json"/> damaged by <paramref name="mutation"/>; <paramref name="what"/> says where and how.</summary>
    public static byte[] Apply(string json, LevelMutation mutation, int seed, out string what)
    {
        var random = new Random(seed);
        var root = JsonNode.Parse(json)!;
        var slots = new List<Slot>();
        // The root gets a slot with no parent, key or index. Slots point at live nodes, so the
        // list is gathered once, before the single edit.
        Collect(root, null, null, -1, "$", slots);
        switch (mutation)
        {
            case LevelMutation.DeleteField:
                {
                    // Only members of an object have a key, which leaves out the root and array
                    // entries.
                    var s = Pick(slots, random, x => x.Key is not null);
                    ((JsonObject)s.Parent!).Remove(s.Key!);
                    what = $"removed {s.Path}";
                    return Bytes(root);
                }

            case LevelMutation.WrongType:
                {
                    // The root has no parent to be replaced in, so it is excluded.
                    var s = Pick(slots, random, x => x.Parent is not null);
                    var kind = KindOf(s.Node);
                    // The list has one sample for each of the six JSON types, so dropping the
                    // slot's own type leaves five. A JSON null is a C# null here, both in this
                    // list and in the tree.
                    var others = new JsonNode?[] { JsonValue.Create("text"), JsonValue.Create(7), JsonValue.Create(true), null, new JsonArray(), new JsonObject() }
                        .Where(n => KindOf(n) != kind)
                        .ToList();
                    var other = others[random.Next(others.Count)];
                    Replace(s, other);
                    what = $"{s.Path} = {other?.ToJsonString() ?? "null"}";
                    return Bytes(root);
                }

            case LevelMutation.HugeNumber:
                {
                    var s = PickNumber(slots, random);
                    double value = s_huge[random.Next(s_huge.Length)];
                    Replace(s, JsonValue.Create(value));
                    what = $"{s.Path} = {value:R}";
                    return Bytes(root);
                }

            case LevelMutation.NegativeNumber:
                {
                    var s = PickNumber(slots, random);
                    // Taking Abs first keeps an already negative number negative: 5 and -5 both
                    // become -5, -6 or -7. The extra 0 to 2 lets a zero drop to -1 or -2.
                    double value = -Math.Abs(s.Node!.GetValue<double>()) - random.Next(0, 3);
                    Replace(s, JsonValue.Create(value));
                    what = $"{s.Path} = {value:R}";
                    return Bytes(root);
                }

            case LevelMutation.ScaledNumber:
                {
                    var s = PickNumber(slots, random);
                    // A 4 becomes 0, 2, 6, 12 or -4. Halving an odd whole number also puts a
                    // fraction where the file had none.
                    double value = s.Node!.GetValue<double>() * s_scales[random.Next(s_scales.Length)];
                    Replace(s, JsonValue.Create(value));
                    what = $"{s.Path} = {value:R}";
                    return Bytes(root);
                }

            case LevelMutation.NotANumber:
                {
                    var s = PickNumber(slots, random);
                    string word = s_notNumbers[random.Next(s_notNumbers.Length)];
                    Replace(s, JsonValue.Create(Marker));
                    what = $"{s.Path} = {word}";
                    // The search text includes the quotes around the marker, so they vanish with
                    // it and the word lands bare unless it brings its own.
                    return Encoding.UTF8.GetBytes(root.ToJsonString().Replace($"\"{Marker}\"", word, StringComparison.Ordinal));
                }

            case LevelMutation.EmptyArray:
                {
                    // Emptying an empty array would leave the file undamaged, hence the count
                    // condition.
                    var s = Pick(slots, random, x => x.Node is JsonArray { Count: > 0 });
                    ((JsonArray)s.Node!).Clear();
                    what = $"{s.Path} = []";
                    return Bytes(root);
                }

            case LevelMutation.HugeArray:
                {
                    var s = Pick(slots, random, x => x.Node is JsonArray { Count: > 0 });
                    var array = (JsonArray)s.Node!;
                    // The first entry is taken before Clear, which would otherwise leave nothing
                    // to copy.
                    var first = array[0];
                    array.Clear();
                    for (int i = 0; i < HugeArrayLength; i++)
                    {
                        // A JsonNode can have only one parent, and adding the same one twice
                        // throws, so each entry is a fresh clone.
                        array.Add(first?.DeepClone());
                    }

                    what = $"{s.Path} holds {HugeArrayLength} copies of its first entry";
                    return Bytes(root);
                }

            case LevelMutation.RepeatedEntries:
                {
                    var s = Pick(slots, random, x => x.Node is JsonArray { Count: > 0 });
                    var array = (JsonArray)s.Node!;
                    int factor = random.Next(2, 9);
                    // The length is saved before the array starts growing, and k starts at 1
                    // because the existing entries are the first copy. Three entries with factor 4
                    // gain 9 and end at 12; the factor itself is 2 to 8, as the upper bound of
                    // Next is exclusive.
                    int count = array.Count;
                    for (int k = 1; k < factor; k++)
                    {
                        for (int i = 0; i < count; i++)
                        {
                            array.Add(array[i]?.DeepClone());
                        }
                    }

                    what = $"{s.Path} repeated {factor} times";
                    return Bytes(root);
                }

            case LevelMutation.StackedObstacles:
                {
                    // This case goes straight to the obstacles list instead of through Pick, so
                    // the level must have at least one obstacle.
                    var obstacles = root["obstacles"]!.AsArray();
                    var one = obstacles[random.Next(obstacles.Count)]!;
                    obstacles.Clear();
                    for (int i = 0; i < LevelFileValidator.MaxObstacles; i++)
                    {
                        obstacles.Add(one.DeepClone());
                    }

                    what = $"obstacles holds {LevelFileValidator.MaxObstacles} copies of {one.ToJsonString()}";
                    return Bytes(root);
                }

            case LevelMutation.DuplicateKey:
                {
                    var s = Pick(slots, random, x => x.Node is JsonObject { Count: > 0 });
                    var obj = (JsonObject)s.Node!;
                    var (key, value) = obj.ElementAt(random.Next(obj.Count));
                    // A JsonObject holds a key only once, so the copy is stored under the marker
                    // and renamed in the text: {"a":1,"b":2} can become {"a":1,"b":2,"a":1}.
                    obj[Marker] = value?.DeepClone();
                    what = $"{s.Path}.{key} named twice";
                    // The key is serialized as a JSON string so that it comes with its quotes and
                    // any escapes it needs.
                    return Encoding.UTF8.GetBytes(root.ToJsonString().Replace($"\"{Marker}\"", JsonValue.Create(key).ToJsonString(), StringComparison.Ordinal));
                }

            case LevelMutation.Truncation:
                {
                    // Anywhere before the closing brace: a cut after it would leave the whole document.
                    byte[] bytes = Encoding.UTF8.GetBytes(json);
                    // The upper bound is exclusive, so with the last brace at index 900 the cut is
                    // 0 to 899 and the brace is always lost. A cut of 0 gives an empty file, and
                    // one inside a multi-byte character splits it.
                    int cut = random.Next(Array.LastIndexOf(bytes, (byte)'}'));
                    what = $"cut after byte {cut} of {bytes.Length}";
                    return bytes[..cut];
                }

            case LevelMutation.BadUtf8:
                {
                    var s = Pick(slots, random, x => x.Node?.GetValueKind() == JsonValueKind.String);
                    Replace(s, JsonValue.Create(Marker + s.Node!.GetValue<string>()));
                    byte[] bad = s_badUtf8[random.Next(s_badUtf8.Length)];
                    byte[] bytes = Bytes(root);
                    // The swap works on bytes because a C# string could not carry the invalid
                    // sequence through encoding. Marker.Length counts characters but serves as a
                    // byte count, which holds only while the marker is ASCII: found at 40, its 12
                    // bytes are skipped and copying resumes at 52.
                    int at = bytes.AsSpan().IndexOf(Encoding.UTF8.GetBytes(Marker));
                    what = $"{s.Path} holds the bytes {Convert.ToHexString(bad)}";
                    return [.. bytes[..at], .. bad, .. bytes[(at + Marker.Length)..]];
                }

            case LevelMutation.LongString:
                {
                    var s = Pick(slots, random, x => x.Node?.GetValueKind() == JsonValueKind.String);
                    string old = s.Node!.GetValue<string>();
                    // Whole copies are repeated until the text passes 10,000 characters: a
                    // 6-character string is repeated 1,667 times, giving 10,002. An empty string
                    // would stay empty however often it is repeated, so "x" takes its place.
                    Replace(s, JsonValue.Create(string.Concat(Enumerable.Repeat(old.Length == 0 ? "x" : old, (10_000 / Math.Max(1, old.Length)) + 1))));
                    what = $"{s.Path} is 10,000 characters long";
                    return Bytes(root);
                }

            default:
                // A new enum member without a case here fails loudly instead of handing back an
                // undamaged file.
                throw new ArgumentOutOfRangeException(nameof(mutation));
        }
    }

    // True and false are one type.
    private static JsonValueKind KindOf(JsonNode? node) => node?.GetValueKind() switch
    {
        null => JsonValueKind.Null,
        JsonValueKind.False => JsonValueKind.True,
        var k => k.Value,
    };

    /// <summary>
    /// Writes compact JSON, so the layout of the source file is not kept.
    /// </summary>
    private static byte[] Bytes(JsonNode root) => Encoding.UTF8.GetBytes(root.ToJsonString());

    private static Slot PickNumber(List<Slot> slots, Random random) => Pick(slots, random, x => x.Node?.GetValueKind() == JsonValueKind.Number);

    // Fields are picked evenly, then one of their places: the dozens of numbers of the baked camera events would
    // otherwise draw almost every pick. Lists of records are drawn three times in four over [x, y, z] points.
    private static Slot Pick(List<Slot> slots, Random random, Func<Slot, bool> fits)
    {
        // At least one slot must fit; with none, indexing the empty group list below throws.
        var candidates = slots.Where(fits).ToList();
        var lists = candidates.Where(x => x.Node is JsonArray array && array.Any(e => e is not JsonValue)).ToList();
        // The preference applies to any filter that lets lists through, DeleteField and WrongType
        // included. For numbers and strings there are no lists, so the condition stops early and
        // uses up no random draw.
        if (lists.Count > 0 && lists.Count < candidates.Count && random.Next(4) > 0)
        {
            candidates = lists;
        }

        // If one field has 60 places and another has 1, each field is picked half the time, and a
        // given place of the first comes up once in 120.
        var fields = candidates.GroupBy(x => Field(x.Path)).ToList();
        var field = fields[random.Next(fields.Count)].ToList();
        return field[random.Next(field.Count)];
    }

    // "$.pathEvents[3].eventTrigger.position[1]" is one place of the field "$.pathEvents[].eventTrigger.position[]".
    private static string Field(string path) => System.Text.RegularExpressions.Regex.Replace(path, @"\[\d+\]", "[]");

    /// <summary>
    /// Needs a slot with a parent. The new value must not belong to a tree yet; the old node stays
    /// readable through the slot afterwards.
    /// </summary>
    private static void Replace(Slot s, JsonNode? value)
    {
        if (s.Parent is JsonObject obj)
        {
            obj[s.Key!] = value;
        }
        else
        {
            ((JsonArray)s.Parent!)[s.Index] = value;
        }
    }

    /// <summary>
    /// Visits a node before its children, in document order, so the same text gives the same slot
    /// list and a seed keeps pointing at the same place. Null values get a slot too, which is why
    /// parent and key are passed along instead of being read from the node.
    /// </summary>
    private static void Collect(JsonNode? node, JsonNode? parent, string? key, int index, string path, List<Slot> slots)
    {
        slots.Add(new Slot(node, parent, key, index, path));
        switch (node)
        {
            case JsonObject obj:
                foreach (var (k, v) in obj)
                {
                    Collect(v, obj, k, -1, $"{path}.{k}", slots);
                }

                break;
            case JsonArray array:
                for (int i = 0; i < array.Count; i++)
                {
                    Collect(array[i], array, null, i, $"{path}[{i}]", slots);
                }

                break;
        }
    }

    /// <summary>
    /// A place in the tree. Members of an object have a Key and an Index of -1, array entries have
    /// an Index and no Key, and a null Node stands for a JSON null.
    /// </summary>
    private readonly record struct Slot(JsonNode? Node, JsonNode? Parent, string? Key, int Index, string Path);
}
