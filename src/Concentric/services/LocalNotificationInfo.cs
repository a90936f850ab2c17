using System.Text.Json.Serialization;
using Concentric.Engine;

namespace Concentric.Services;

/// <summary>One kind of notification as authored: the locale ids of its title and message, and its colour.</summary>
public class LocalNotificationInfo
{
    [JsonConverter(typeof(JsonStringEnumConverter<LocalNotificationType>))]
    public LocalNotificationType type;

    /// <summary>A locale id.</summary>
    public string title = "";

    /// <summary>A locale id.</summary>
    public string message = "";

    /// <summary>Red, green, blue and alpha in 0..1.</summary>
    public float[] color = [1f, 1f, 1f, 1f];

    [JsonIgnore]
    public Color Color => color is [var r, var g, var b, var a] ? new Color(r, g, b, a) : Color.White;
}
