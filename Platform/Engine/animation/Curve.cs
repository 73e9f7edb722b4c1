using System.Numerics;
using System.Text.Json;

namespace Qel.Engine;

/// <summary>A number that changes with time, given by keys. Before the first key and after the last it stands still.</summary>
public sealed class Curve
{
    private readonly Vector2[] _keys;
    private readonly Ease _ease;

    /// <param name="keys">Seconds and values, in order of time. Two keys at one time make a jump.</param>
    public Curve(Ease ease, params Vector2[] keys)
    {
        if (keys.Length == 0 || keys.Zip(keys.Skip(1)).Any(pair => pair.Second.X < pair.First.X))
            throw new ArgumentException("A curve needs at least one key, and its keys in order of time.");

        (_ease, _keys) = (ease, keys);
    }

    public float EndSeconds => _keys[^1].X;

    /// <summary>Reads <c>[[seconds, value], ...]</c>, which may begin with the name of an <see cref="Ease"/>.</summary>
    public static Curve Read(JsonElement json)
    {
        JsonElement[] items = [.. json.EnumerateArray()];
        return items is [{ ValueKind: JsonValueKind.String } ease, .. var keys]
            ? new Curve(Enum.Parse<Ease>(ease.GetString()!, ignoreCase: true), Array.ConvertAll(keys, ReadKey))
            : new Curve(Ease.Smooth, Array.ConvertAll(items, ReadKey));
    }

    public float At(float seconds)
    {
        var next = 0;
        while (next < _keys.Length && _keys[next].X <= seconds)
            next++;

        if (next == 0 || next == _keys.Length)
            return _keys[Math.Max(next - 1, 0)].Y;

        var (from, to) = (_keys[next - 1], _keys[next]);
        var share = (seconds - from.X) / (to.X - from.X);
        return from.Y + (to.Y - from.Y) * _ease switch
        {
            Ease.Smooth => share * share * (3 - 2 * share),
            Ease.Settle => share * (2 - share),
            _ => share,
        };
    }

    private static Vector2 ReadKey(JsonElement key) =>
        key.GetArrayLength() == 2
            ? new Vector2(key[0].GetSingle(), key[1].GetSingle())
            : throw new FormatException($"{key} is no key: it must be [seconds, value].");
}
