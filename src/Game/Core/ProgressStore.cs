using System.Globalization;
using Racing.Game.Services;

namespace Racing.Game.Core;

/// <summary>
/// The player's lasting progress: the engine's preference store of the services' runtime, and the names
/// of the keys the game keeps in it.
/// </summary>
public static class ProgressStore
{
    static Racing.Engine.Persistence.PreferenceStore Prefs =>
        (GameEntry.Runtime ?? throw new InvalidOperationException("ProgressStore used before the services object woke.")).Prefs;

    public static bool HasKey(string key) => Prefs.HasKey(key);

    public static float GetFloat(string key, float defaultValue = 0f) => Prefs.GetFloat(key, defaultValue);

    public static void SetFloat(string key, float value) => Prefs.SetFloat(key, value);

    public static string GetString(string key, string defaultValue = "") => Prefs.GetString(key, defaultValue);

    public static void SetString(string key, string value) => Prefs.SetString(key, value);

    public static void DeleteAll() => Prefs.DeleteAll();

    /// <summary>Key names, and builders for the keys that carry a number.</summary>
    public static class Keys
    {
        public const string GoldAmount = "GoldAmount";
        public const string MyUsername = "MyUsername";
        public const string Level1 = "Level1";
        public const string Level2 = "Level2";
        public const string OtherMode = "OtherMode";
        public const string GyroBtn = "Gyro_Btn";
        public const string SteeringWheelBtn = "SteeringWheel_Btn";
        public const string JoystickBtn = "Joystick_Btn";
        public const string BuyGift = "BuyGift";
        public const string RAD = "RAD";

        /// <summary>Best time over <paramref name="laps"/> laps on track <paramref name="track"/>: three laps on track 1 give "BestTime31".</summary>
        public static string BestTime(int laps, int track) =>
            "BestTime" + laps.ToString(CultureInfo.InvariantCulture) + track.ToString(CultureInfo.InvariantCulture);

        /// <summary>Ownership of car <paramref name="id"/>; its value is the key itself.</summary>
        public static string Car(int id) => "Car" + id.ToString(CultureInfo.InvariantCulture);

        /// <summary>Ownership of paint <paramref name="n"/> (0 to 6); its value is the key itself.</summary>
        public static string Col(int n) => "Col" + n.ToString(CultureInfo.InvariantCulture);
    }
}
