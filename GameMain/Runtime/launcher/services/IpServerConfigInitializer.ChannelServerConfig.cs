using System.Buffers;
using System.Text;
using System.Text.Json;
using Qel.Framework;

namespace GameMain;

public sealed partial class IpServerConfigInitializer
{
    /// <summary>A channel's list of regions, as text and parsed.</summary>
    public sealed class ChannelServerConfig
    {
        public static readonly ChannelServerConfig Empty = new(null, null);

        public readonly string? Text;

        /// <summary>Null unless the text is an array with at least one element.</summary>
        public readonly JsonElement? Regions;

        private ChannelServerConfig(string? text, JsonElement? regions) => (Text, Regions) = (text, regions);

        public bool HasRegions => Regions is not null;

        /// <param name="source">Names the text's origin in the log.</param>
        public static ChannelServerConfig Parse(string text, string source) => new(text, ParseServerConfigJson(text, source));

        /// <summary>The text is written anew, so that the service's spacing never counts as a change.</summary>
        public static ChannelServerConfig FromRegions(JsonElement regions)
        {
            var json = new ArrayBufferWriter<byte>();
            using (var writer = new Utf8JsonWriter(json))
                regions.WriteTo(writer);

            return new ChannelServerConfig(Encoding.UTF8.GetString(json.WrittenSpan), regions);
        }

        public bool ShouldReplace(ChannelServerConfig? other) => HasRegions && Text!.Trim() != other?.Text?.Trim();

        private static JsonElement? ParseServerConfigJson(string plainJson, string source)
        {
            try
            {
                if (JsonElement.Parse(plainJson) is { ValueKind: JsonValueKind.Array } list && list.GetArrayLength() > 0)
                    return list;

                Log.Error($"[IP选服] 选服配置格式无效 source={source}");
            }
            catch (Exception exception) when (exception.IsParseError())
            {
                Log.Error($"[IP选服] 选服配置解析异常 source={source} error={exception.Message}");
            }

            return null;
        }
    }
}
