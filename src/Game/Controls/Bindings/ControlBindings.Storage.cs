/*
 * Restores a set of bindings from a PreferenceStore and writes it back after changes. Load walks
 * the actions in ascending enum order, and ReadKey and ReadPad settle each slot against what was
 * already given out, so the earlier slot wins a conflict. Load itself writes nothing: a rejected
 * entry stays in the store until SaveBindings next rewrites the bindings. Feel settings are read
 * here but written one at a time by their property setters.
 */
using Racing.Engine;
using Racing.Engine.Persistence;

namespace Racing.Game.Controls.Bindings;

/// <summary>
/// Bindings kept under "Controls.*": one text per slot ("Controls.Throttle.Key1" = "W", ".Key2", ".Pad"), the
/// feel settings as numbers. A stored binding that cannot be used (not text, no such key, or taken by an
/// action listed before it) falls back to its default with one log line; the rest is read as stored.
/// </summary>
public sealed partial class ControlBindings
{
    public const string Prefix = "Controls.";
    const string DeadZoneKey = Prefix + "Pad.DeadZone";
    const string SensitivityKey = Prefix + "Pad.Sensitivity";
    const string CurveKey = Prefix + "Pad.Curve";
    const string AnalogueTriggersKey = Prefix + "Pad.AnalogueTriggers";
    const string SteerSpeedKey = Prefix + "Keys.SteerSpeed";
    const string ReturnSpeedKey = Prefix + "Keys.ReturnSpeed";
    const string Unbound = "None";

    /// <summary>
    /// Null unless the set came from Load; changes to such a set stay in memory.
    /// </summary>
    PreferenceStore? _store;

    /// <summary>
    /// The enum member's name is part of the stored key, so renaming a DrivingAction leaves its
    /// saved bindings unread.
    /// </summary>
    public static string StoreKey(DrivingAction action, BindingSlot slot) =>
        Prefix + action + slot switch { BindingSlot.First => ".Key1", BindingSlot.Second => ".Key2", _ => ".Pad" };

    /// <summary>The bindings stored in <paramref name="store"/>; later changes are written back to it.</summary>
    public static ControlBindings Load(PreferenceStore store, Log log)
    {
        var b = new ControlBindings();
        // Shared by both key slots across the whole loop, which is how a repeat within one action
        // is caught too.
        var keysTaken = new HashSet<Key>();
        var padTaken = new HashSet<PadInput>();
        for (var a = (DrivingAction)0; a < DrivingAction.Count; a++)
        {
            var def = Default(a);
            var first = ReadKey(store, log, a, BindingSlot.First, def.First, keysTaken);
            var second = ReadKey(store, log, a, BindingSlot.Second, def.Second, keysTaken);
            var pad = ReadPad(store, log, a, def.Pad, padTaken);
            b._bindings[(int)a] = new ActionBinding(first, second, pad);
        }
        // Fields are set directly, skipping the setters' rounding. A stored 0.9 becomes 0.5, so
        // PastDeadZone never divides by less than 0.5.
        b._deadZone = Math.Clamp(store.GetFloat(DeadZoneKey, DefaultDeadZone), 0f, 0.5f);
        b._sensitivity = Math.Clamp(store.GetFloat(SensitivityKey, 1f), 0.5f, 2f);
        b._curve = Math.Clamp(store.GetFloat(CurveKey, 1f), 1f, 3f);
        b._analogueTriggers = store.GetInt(AnalogueTriggersKey, 1) != 0;
        b._steerSpeed = Math.Clamp(store.GetFloat(SteerSpeedKey, 1f), 0.5f, 2f);
        b._returnSpeed = Math.Clamp(store.GetFloat(ReturnSpeedKey, 1f), 0.5f, 2f);
        b._store = store;
        return b;
    }

    /// <summary>
    /// An absent entry takes the default without a warning, unless that key is taken. With
    /// Throttle.Key1 stored as "W" and Key2 absent, the default W for Key2 is already in the set,
    /// so Key2 ends up unbound.
    /// </summary>
    static Key ReadKey(PreferenceStore store, Log log, DrivingAction action, BindingSlot slot, Key fallback, HashSet<Key> taken)
    {
        var name = StoreKey(action, slot);
        var key = fallback;
        if (store.HasKey(name))
        {
            // "None" is matched before parsing because the parse branch refuses Key.None. TryParse
            // also accepts numbers, so IsDefined turns away those no key has; Count is a defined
            // name and needs its own test.
            string? problem = null;
            if (!store.TryGetText(name, out var text)) problem = "is not a text";
            else if (text == Unbound) key = Key.None;
            else if (!Enum.TryParse(text, ignoreCase: false, out key) || !Enum.IsDefined(key) || key is Key.None or Key.Count)
                problem = $"names no key ('{text}')";
            else if (taken.Contains(key)) problem = $"repeats {text}, bound before it";
            if (problem != null)
            {
                // The parse has overwritten key by now, so it must be set again; the default may
                // itself be taken, which leaves the slot unbound.
                key = taken.Contains(fallback) ? Key.None : fallback;
                log.Warning($"Controls: stored binding {name} {problem}; {action} keeps its default {Name(key)}.");
            }
        }
        else if (taken.Contains(key)) key = Key.None;
        if (key != Key.None) taken.Add(key);
        return key;
    }

    /// <summary>
    /// Follows the same steps as ReadKey, so a change to the rules belongs in both.
    /// </summary>
    static PadInput ReadPad(PreferenceStore store, Log log, DrivingAction action, PadInput fallback, HashSet<PadInput> taken)
    {
        var name = StoreKey(action, BindingSlot.Pad);
        var pad = fallback;
        if (store.HasKey(name))
        {
            string? problem = null;
            if (!store.TryGetText(name, out var text)) problem = "is not a text";
            else if (text == Unbound) pad = PadInput.None;
            else if (!Enum.TryParse(text, ignoreCase: false, out pad) || !Enum.IsDefined(pad) || pad is PadInput.None or PadInput.Count)
                problem = $"names no pad input ('{text}')";
            else if (taken.Contains(pad)) problem = $"repeats {text}, bound before it";
            if (problem != null)
            {
                pad = taken.Contains(fallback) ? PadInput.None : fallback;
                log.Warning($"Controls: stored binding {name} {problem}; {action} keeps its default {Name(pad)}.");
            }
        }
        else if (taken.Contains(pad)) pad = PadInput.None;
        if (pad != PadInput.None) taken.Add(pad);
        return pad;
    }

    /// <summary>Writes every binding (not the feel settings, which are stored as they change).</summary>
    void SaveBindings()
    {
        if (_store == null) return;
        // A swap alters two slots, possibly of different actions. Writing just one would leave the
        // same key stored twice, and the next Load would reject the later one.
        for (var a = (DrivingAction)0; a < DrivingAction.Count; a++)
        {
            var b = _bindings[(int)a];
            _store.SetString(StoreKey(a, BindingSlot.First), Name(b.First));
            _store.SetString(StoreKey(a, BindingSlot.Second), Name(b.Second));
            _store.SetString(StoreKey(a, BindingSlot.Pad), Name(b.Pad));
        }
    }

    /// <summary>
    /// Must produce exactly what the readers accept: the Unbound text or the case-sensitive member
    /// name.
    /// </summary>
    static string Name(Key k) => k == Key.None ? Unbound : k.ToString();
    static string Name(PadInput p) => p == PadInput.None ? Unbound : p.ToString();
}
