/*
 * Holds the lines that a client printed and checks them: dialog lines are turned back into text
 * ids through the build's own language table, and other texts are sought in the joined output.
 */
using System.Text.Json;

namespace Client.Tests;

/// <summary>What a client printed.</summary>
public sealed record ClientRun(string[] Lines)
{
    /// <summary>
    /// Longest start first, so that First picks the more specific text when one start contains
    /// another. A text that opens with a placeholder has an empty start, which every line contains,
    /// so it sorts last.
    /// </summary>
    private static readonly (int Id, string Start)[] DialogTexts =
    [
        .. JsonElement.Parse(File.ReadAllText(Path.Combine(ClientProcess.BuildFolder, "Resources/en/tblanguagelaunch.json")))
            .EnumerateArray()
            .Select(entry => (entry.GetProperty("key").GetInt32(), Start: StartOf(entry.GetProperty("text").GetString()!)))
            .OrderByDescending(text => text.Start.Length),
    ];

    public string Output => string.Join('\n', Lines);

    public string[] Complaints => [.. Lines.Where(line => line.StartsWith("warning: ") || line.StartsWith("error: "))];

    /// <summary>Fails unless exactly the dialogs with these text ids were shown, in this order.</summary>
    public void ExpectDialogs(params int[] ids)
    {
        var dialogs = Lines.Where(line => line.StartsWith("[dialog]"));
        var shown = dialogs.Select(line => DialogTexts.First(text => line.Contains(text.Start)).Id);
        Assert.True(shown.SequenceEqual(ids), $"The dialogs were not [{string.Join(", ", ids)}]:\n{Output}");
    }

    public void Expect(params string[] texts)
    {
        foreach (var text in texts)
            Assert.True(Output.Contains(text), $"The client did not print '{text}':\n{Output}");
    }

    /// <summary>
    /// "Get {0}?" gives "Get ", the part that does not depend on the arguments.
    /// </summary>
    private static string StartOf(string format) => format.Split('{')[0].Replace('\n', ' ');
}
