using System.Text.Json;
using Qel.Engine;
using Qel.Framework;

namespace GameMain;

/// <summary>Reads the content's version and starts the game logic. The machine does not wait for either.</summary>
public sealed class ProcedureStartGame : StartupProcedure
{
    /// <summary>Whether <c>GameApp.StartGameLogic</c> has been called and has returned.</summary>
    public bool HasStartedGameLogic { get; private set; }

    public override void OnEnter(StateMachine machine) => Run(StartAsync());

    public override void OnUpdate(StateMachine machine, float elapsedSeconds, float realElapsedSeconds) =>
        machine.ChangeState<ProcedureGame>();

    private async Task StartAsync()
    {
        await ReadVersionAsync();
        await Wait.NextFrame();
        if (!TryCallGameApp(ProcedureLoadAssembly.MainLogicAssembly, "StartGameLogic", []))
            return;

        HasStartedGameLogic = true;

        // Setting the progress would stop a hiding that the gameplay has begun, or bring the window back.
        if (!UILoadMgr.Instance.HasBegunToHide)
            LaunchScreen.ShowProgress(100, LaunchText.StartingGame);
    }

    private static async Task ReadVersionAsync()
    {
        var path = SettingsUtils.FrameworkGlobalSettings.m_VersionFilePath;
        VersionBean version;
        try
        {
            var file = await GameModule.Resource.LoadAssetAsync<TextAsset>(path);
            try
            {
                version = ParseVersion(file.Text, path);
            }
            finally
            {
                GameModule.Resource.UnloadAsset(file);
            }
        }
        catch (Exception exception)
        {
            // The start ends here. The failure's own report says what went wrong, but not where it is to be mended.
            Log.Error(AboutVersionFile(path, $"cannot be read. {EngineLog.Excerpt(exception.Message)}"));
            throw;
        }

        MVersionHelper.SetVersion(version);
        MVersionHelper.PrintVersion();
    }

    /// <summary>A member that the file lacks keeps its default, with a warning; one of another kind is a failure.</summary>
    /// <exception cref="JsonException">The text is no JSON.</exception>
    /// <exception cref="InvalidDataException">The JSON is no object, or a member is of another kind.</exception>
    private static VersionBean ParseVersion(string text, string path)
    {
        using var json = JsonDocument.Parse(text);
        var root = json.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
            throw new InvalidDataException($"It holds a JSON {root.ValueKind}, not an object.");

        var version = new VersionBean();
        if (Member(root, "resourceVersion", "empty", path) is { } resource)
        {
            version.resourceVersion = resource.ValueKind is JsonValueKind.String or JsonValueKind.Null
                ? resource.GetString() ?? ""
                : throw OfAnotherKind("resourceVersion", resource, "a text");
        }

        if (Member(root, "buildId", "0", path) is { } build)
        {
            version.buildId = build.ValueKind == JsonValueKind.Number && build.TryGetInt32(out var id)
                ? id
                : throw OfAnotherKind("buildId", build, "an integer");
        }

        return version;
    }

    private static JsonElement? Member(JsonElement root, string name, string fallback, string path)
    {
        if (root.TryGetProperty(name, out var member))
            return member;

        Log.Warning(AboutVersionFile(path, $"has no {name}, which counts as {fallback}."));
        return null;
    }

    private static InvalidDataException OfAnotherKind(string name, JsonElement member, string kind) =>
        new($"Its {name} is {member.GetRawText()}, not {kind}.");

    /// <summary>The line that sends a developer to the version file and to the settings that name it.</summary>
    private static string AboutVersionFile(string path, string problem) =>
        $"The version file {path}, named in framework.versionFile of {SettingsUtils.GlobalSettingsFiles}, {problem} It must"
        + " be a JSON object with a text resourceVersion and an integer buildId.";
}
