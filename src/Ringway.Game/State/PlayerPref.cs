/*
 * Writes one typed preference to Prefs when SetPlayerPref is called. The entry keeps its tag, its
 * value as text and its type together; the type decides how the text is converted and which Prefs
 * setter stores it.
 */
using System.Globalization;
using Ringway.Engine;

namespace Ringway.Game.State;

/// <summary>One preference entry chosen in the scene, written when a button or animation asks for it.</summary>
public sealed class PlayerPref : Behaviour
{
    public enum DataType { None = 0, int_ = 1, float_ = 2, string_ = 3 }

    public sealed class PlayerPrefSetting
    {
        public string playerPref_Tag = "";
        public string playerPref_Value = "";
        public DataType dataType;
    }

    public PlayerPrefSetting playerPrefSetting = new();

    public void SetPlayerPref()
    {
        var s = playerPrefSetting;
        // None has no case, so an entry whose type was never chosen writes nothing and logs
        // nothing.
        switch (s.dataType)
        {
            case DataType.int_:
                // Only a whole number in range reaches Prefs: "12" is stored as 12, while "1.5"
                // fails the parse, so the error is logged and no setter is called.
                if (int.TryParse(s.playerPref_Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i)) Prefs.SetInt(s.playerPref_Tag, i);
                else Log.Error($"PlayerPref: '{s.playerPref_Value}' is not a whole number; {s.playerPref_Tag} left as it was");
                break;
            case DataType.float_:
                // The device's own number format, as a player's settings would be typed.
                if (float.TryParse(s.playerPref_Value, NumberStyles.Float, CultureInfo.CurrentCulture, out var f)) Prefs.SetFloat(s.playerPref_Tag, f);
                else Log.Error($"PlayerPref: '{s.playerPref_Value}' is not a number; {s.playerPref_Tag} left as it was");
                break;
            case DataType.string_:
                Prefs.SetString(s.playerPref_Tag, s.playerPref_Value);
                break;
        }
    }
}
