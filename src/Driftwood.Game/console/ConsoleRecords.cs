/*
 * Defines what the console stores and what its info cells do. An Info subclass describes something
 * wanted in the panel, and a Module is the cell built for it, holding the screen object and, where
 * it shows a value, rewriting its text. Watched fields go through FieldBinding, which finds the
 * member by reflection once and then reads or edits it for TextModule and EditableModule.
 * ConsoleText entries make up the log history, and TextBoxPool lends them text boxes: Take when a
 * message is shown, Give when it leaves the view.
 */
using System.Reflection;
using Driftwood.Platform;

namespace Driftwood.Game.DebugConsole;

public sealed partial class Console
{
    public enum Mode { TempLog = 0, FullLog = 1 }
    public enum SystemVariableType { FPS = 0, TimeScale = 1 }
    public enum VariableType { Int = 0, Float = 1, String = 2, Bool = 3 }

    /// <summary>The runtime's message kinds, by the numbers they are stored with.</summary>
    public enum LogType { Error = 0, Assert = 1, Warning = 2, Log = 3, Exception = 4 }

    /// <summary>One message of the history and the text box that shows it, if any.</summary>
    public struct ConsoleText
    {
        /// <summary>
        /// Unscaled time of printing; 0 marks a line loaded from the store, which the temporary log
        /// skips. PrintMessage uses at least 0.0001, so a fresh line is not taken for a stored one.
        /// </summary>
        public float bornTime;
        public string text;
        public LogType type;
        /// <summary>
        /// Null while no box shows the line. An entry read from textList is a copy of the struct,
        /// so a changed go must be written back to the list.
        /// </summary>
        public UiText? go;
        /// <summary>
        /// Newlines plus one; at a LOG_HEIGHT of 18, a text with one newline takes 36 units.
        /// </summary>
        public int rows;
    }

    public abstract class Info { }

    public sealed class SystemVariableListener : Info
    {
        public SystemVariableType type;
    }

    /// <summary>A field of a component, read (and written) by name.</summary>
    public sealed class VariableListener : Info
    {
        public string variableName = "";
        /// <summary>
        /// Compared with the component type's short name, without namespace; the name of a base
        /// class does not match.
        /// </summary>
        public string className = "";
        /// <summary>
        /// The step of one click: a float moves by it, an int by its floor (2.9 gives 2, 0.5 gives
        /// 0), and a bool flips whatever it is.
        /// </summary>
        public float editSensivity = 1f;
        public VariableType type;
        public SceneObject? targetObject;
    }

    public sealed class ButtonAction : Info
    {
        public string buttonText = "";
        public Action? action;
    }

    /// <summary>One cell of the info panel.</summary>
    public abstract class Module
    {
        public Info? info;
        public SceneObject? go;
        /// <summary>
        /// Stays empty for buttons and for FPSModule, which is fed through Sample instead.
        /// </summary>
        public virtual void UpdateValue() { }
    }

    public sealed class TextModule : Module
    {
        internal UiText text = null!;
        public string Text => text.Text;
        internal FieldBinding? field;
        public override void UpdateValue() { if (field != null) text.Text = field.Describe(); }
    }

    public sealed class EditableModule : Module
    {
        internal UiText text = null!;
        public string Text => text.Text;
        internal FieldBinding field = null!;
        public override void UpdateValue() => text.Text = field.Describe();
    }

    public sealed class ButtonModule : Module { }

    /// <summary>The frame time, smoothed, and put into words twice a second of real time.</summary>
    public sealed class FPSModule : Module
    {
        internal UiText text = null!;
        public string Text => text.Text;
        public float smoothed = 1f / 60f;
        public float nextUpdate;

        public void Sample(float unscaledDelta, float unscaledNow)
        {
            // Each sample closes a tenth of the gap: from 1/60 s, one frame of 0.1 s gives 0.025
            // s, which reads as 25.0 ms (40 fps). Calls that return below without writing text
            // still count towards the average.
            smoothed += (unscaledDelta - smoothed) * 0.1f;
            // real time, not game time: the pause stops the game clock, and the text must not freeze with it
            if (unscaledNow < nextUpdate) return;
            nextUpdate = unscaledNow + FPS_UPDATE_EVERY;
            var s = Math.Max(smoothed, 1e-6f);
            text.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0:0.0} ms ({1:0.} fps)", s * 1000f, 1f / s);
        }
    }

    public sealed class TimeScaleModule : Module
    {
        internal UiText text = null!;
        public string Text => text.Text;
        /// <summary>
        /// NaN equals nothing, so the first UpdateValue writes the text; afterwards the per-frame
        /// call from UpdateInfo writes only on a change.
        /// </summary>
        private float shown = float.NaN;

        public override void UpdateValue()
        {
            var scale = Time.TimeScale;
            if (scale == shown) return;
            shown = scale;
            text.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, "Timescale = {0:0.00}", scale);
        }

        /// <summary>
        /// The clamp can swallow part of a step: 0.25 less 0.5 stops at 0, and a plus then gives
        /// 0.5.
        /// </summary>
        public static void Change(float by) => Time.TimeScale = Math.Clamp(Time.TimeScale + by, 0f, 100f);
    }

    /// <summary>
    /// A watched field found by name. A component or field that is not there is told once, when the cell is
    /// made, and the cell then shows that it is missing instead of looking again every refresh.
    /// </summary>
    internal sealed class FieldBinding
    {
        private readonly VariableListener listener;
        private readonly Component? component;
        private readonly FieldInfo? field;
        private readonly PropertyInfo? property;
        public bool Missing { get; }

        public FieldBinding(VariableListener l)
        {
            listener = l;
            if (l.targetObject == null || !l.targetObject.IsAlive)
            {
                Log.Error($"Console: the watched field {l.className}.{l.variableName} has no object to look on; it is left out.");
                Missing = true;
                return;
            }
            foreach (var c in l.targetObject.GetComponents<Component>())
                if (c.GetType().Name == l.className) { component = c; break; }
            if (component == null)
            {
                Log.Error($"Console: no component {l.className} on {l.targetObject.Name}; its watched field {l.variableName} is left out.");
                Missing = true;
                return;
            }
            // Private members declared on a base class are not found with these flags, nor are
            // static ones.
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
            field = component.GetType().GetField(l.variableName, flags);
            if (field == null) property = component.GetType().GetProperty(l.variableName, flags);
            var t = field?.FieldType ?? property?.PropertyType;
            // The type must match exactly, since Describe and Edit unbox with plain casts; a
            // double watched as Float is refused here instead of throwing at a refresh.
            if (t == null || t != Expected(l.type) || (property != null && !property.CanRead))
            {
                Log.Error(t == null
                    ? $"Console: {l.className} has no field {l.variableName}; it is left out."
                    : $"Console: {l.className}.{l.variableName} is a {t.Name}, not a {l.type}; it is left out.");
                field = null; property = null;
                Missing = true;
            }
        }

        private static Type Expected(VariableType t) => t switch
        {
            VariableType.Int => typeof(int),
            VariableType.Float => typeof(float),
            VariableType.Bool => typeof(bool),
            _ => typeof(string),
        };

        /// <summary>
        /// Asked at each read and edit, because the object can be destroyed after the binding was
        /// made.
        /// </summary>
        private bool Alive => !Missing && component != null && component.Object.IsAlive;

        private object? Get() => field != null ? field.GetValue(component) : property!.GetValue(component);

        public string Describe()
        {
            if (!Alive) return listener.variableName + " (missing)";
            var v = Get();
            var inv = System.Globalization.CultureInfo.InvariantCulture;
            // The switch covers listener.type alone, and its text is then joined on. Floats are
            // padded to 6 characters: 75.5 gives two spaces after the equals sign, then 75.50.
            return listener.variableName + " = " + listener.type switch
            {
                VariableType.Int => ((int)v!).ToString(inv),
                VariableType.Float => string.Format(inv, "{0,6:F2}", (float)v!),
                VariableType.Bool => (bool)v! ? "true" : "false",
                _ => v as string ?? "",
            };
        }

        /// <summary>The plus (+1) or minus (−1) button.</summary>
        public void Edit(int sign)
        {
            if (!Alive) return;
            object value = listener.type switch
            {
                VariableType.Bool => !(bool)Get()!,
                VariableType.Float => (float)Get()! + sign * listener.editSensivity,
                VariableType.Int => (int)Get()! + sign * (int)MathF.Floor(listener.editSensivity),
                _ => Get()!,
            };
            // A property without a setter keeps its value, and the click changes nothing.
            if (field != null) field.SetValue(component, value);
            else if (property!.CanWrite) property.SetValue(component, value);
        }
    }
}

/// <summary>Text boxes of the log panel that are not showing a message, ready to be used again.</summary>
public sealed class TextBoxPool
{
    public readonly SceneObject parent;
    public readonly List<UiText> inactive = new();
    private readonly SceneObject logContent;

    public TextBoxPool(SceneObject logContent)
    {
        this.logContent = logContent;
        parent = new SceneObject("pool", logContent);
        UiRect.Of(parent).Place(new(0, 1), default, default, new(0, 1));
        parent.SetActive(false);
    }

    public UiText Take()
    {
        if (inactive.Count == 0)
            for (int i = 0; i < 10; i++) inactive.Add(MakeBox());
        var box = inactive[^1];
        inactive.RemoveAt(inactive.Count - 1);
        box.Transform.SetParent(logContent.Transform, false);
        box.Object.SetActive(true);
        return box;
    }

    /// <summary>
    /// The caller must drop its own reference, as UpdateLogs and DeleteVisibleLog do by setting go
    /// to null, because the same box will carry another message later. Giving a box twice would
    /// list it twice.
    /// </summary>
    public void Give(UiText box)
    {
        box.Object.SetActive(false);
        box.Object.Name = "obj";
        box.Transform.SetParent(parent.Transform, false);
        inactive.Add(box);
    }

    private UiText MakeBox()
    {
        var o = new SceneObject("obj", parent);
        var r = UiRect.Of(o);
        // Both anchors sit on one point, so SizeDelta is the box's real size; the console sets
        // width and row height through it with that meaning.
        r.AnchorMin = new(0, 1); r.AnchorMax = new(0, 1); r.Pivot = new(0, 1);
        var t = o.AddComponent<UiText>();
        t.FontSize = 16; t.BestFit = true; t.MaxSize = 16; t.MinSize = 8;
        t.LineSpacing = 0.8f;
        t.OutlineColor = Color.Black;
        t.OutlineDistance = new(1, -1);
        t.Alignment = TextAnchor.UpperLeft;
        t.RaycastTarget = false;
        o.SetActive(false);
        return t;
    }
}
