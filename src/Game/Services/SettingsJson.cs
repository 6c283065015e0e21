using System.Text.Json.Serialization;

namespace Racing.Game.Services;

/// <summary>Source-generated JSON for the settings file (no reflection at run time).</summary>
[JsonSourceGenerationOptions(WriteIndented = true)]
[JsonSerializable(typeof(Dictionary<string, int>))]
internal sealed partial class SettingsJson : JsonSerializerContext
{
}
