using System.Numerics;
using Driftwood.Game.Core;
using Driftwood.Platform;

namespace Driftwood.Game.Survival;

/// <summary>The two widgets of a status line or icon: its picture and its text.</summary>
public class StatusItem : Behaviour
{
    public UiImage? statusIcon;
    public UiText? statusText;
}

/// <summary>
/// The survival statuses: each names a float field of a behaviour on an object and a window, and holds while
/// the field lies strictly inside it. The HUD shows an icon per holding status, refreshed every second; the
/// status panel shows a line per holding status, or the all-right line when none holds.
/// </summary>
public class StatusController : Behaviour
{
    public const float UPDATE_TIME = 1.0f;

    /// <summary>One watched condition.</summary>
    public sealed class Status
    {
        public string statusText = "";
        public float maxValue;
        public float minValue;
        public string variableName = "";
        public string className = "";
        public SceneObject? targetObject;
        public Color textColor = Color.White;
        public Sprite? icon;

        private Behaviour? watched;
        private SceneObject? watchedOn;
        private bool warned;

        /// <summary>Whether the watched value lies strictly between <see cref="minValue"/> and <see cref="maxValue"/>.</summary>
        public bool Check()
        {
            var value = Read();
            return value is float v && minValue < v && v < maxValue;
        }

        /// <summary>The watched value, or null (logged once) when the object, behaviour or field is missing.</summary>
        public float? Read()
        {
            if (targetObject == null || !targetObject.IsAlive) return Missing("has no object to watch");
            if (watched == null || watchedOn != targetObject)
            {
                watched = null;
                watchedOn = targetObject;
                foreach (var c in targetObject.Components)
                    if (c is Behaviour b && b.GetType().Name == className) { watched = b; break; }
                if (watched == null) return Missing($"finds no {className} on {targetObject.Name}");
            }
            var value = FloatFields.Read(watched, variableName);
            return value ?? Missing($"finds no float field {variableName} on {className}");
        }

        private float? Missing(string what)
        {
            if (!warned) Log.Warning($"The status \"{statusText}\" {what}: it never shows");
            warned = true;
            return null;
        }
    }

    public List<Status> statuses = new();
    public Status allRightStatus = new();
    public SceneObject? statusContainer;
    public ObjectTemplate? statusTemplate;
    public SceneObject? iconContainer;
    public ObjectTemplate? iconTemplate;
    public Sprite? nullIcon;
    public List<StatusItem> statusesObjects = new();
    public List<StatusItem> iconsObjects = new();

    private float untilRefresh;

    public static StatusController? Instance => GameRuntime.Current.Instance<StatusController>();

    protected override void OnStart()
    {
        foreach (var s in statuses)
        {
            var icon = Make(iconTemplate, iconContainer, s, withText: false);
            if (icon != null) iconsObjects.Add(icon);
        }
        foreach (var s in statuses)
        {
            var line = Make(statusTemplate, statusContainer, s, withText: true);
            if (line != null) statusesObjects.Add(line);
        }
        var allRight = Make(statusTemplate, statusContainer, allRightStatus, withText: true);
        if (allRight != null) statusesObjects.Add(allRight);
        UpdateIcon();
        untilRefresh = UPDATE_TIME;
    }

    private static StatusItem? Make(ObjectTemplate? template, SceneObject? container, Status s, bool withText)
    {
        if (template == null) return null;
        var obj = SceneObject.Instantiate(template, Vector3.Zero, Quaternion.Identity, container?.Transform);
        obj.Name = s.statusText;
        obj.Transform.LocalScale = Vector3.One;
        var item = obj.GetComponent<StatusItem>() ?? obj.AddComponent<StatusItem>();
        if (withText && item.statusText != null)
        {
            item.statusText.Text = s.statusText;
            item.statusText.Color = s.textColor;
        }
        if (item.statusIcon != null) item.statusIcon.Sprite = s.icon;
        obj.SetActive(false);
        return item;
    }

    // the icons follow the values once a second of play, as a timed routine would, without making a wait each time
    protected override void OnUpdate()
    {
        untilRefresh -= Time.DeltaTime;
        if (untilRefresh > 0) return;
        untilRefresh += UPDATE_TIME;
        if (untilRefresh <= 0) untilRefresh = UPDATE_TIME;
        UpdateIcon();
    }

    /// <summary>Shows icon i exactly when status i holds.</summary>
    public void UpdateIcon()
    {
        for (int i = 0; i < statuses.Count && i < iconsObjects.Count; i++)
        {
            bool holds = statuses[i].Check();
            var o = iconsObjects[i].Object;
            if (o.ActiveSelf != holds) o.SetActive(holds);
        }
    }

    /// <summary>Shows line i exactly when status i holds, and the all-right line when none does.</summary>
    public void UpdateStatus(bool open)
    {
        bool any = false;
        for (int i = 0; i < statuses.Count && i < statusesObjects.Count; i++)
        {
            bool holds = statuses[i].Check();
            any |= holds;
            var o = statusesObjects[i].Object;
            if (o.ActiveSelf != holds) o.SetActive(holds);
        }
        if (statusesObjects.Count > statuses.Count)
        {
            var last = statusesObjects[^1].Object;
            if (last.ActiveSelf == any) last.SetActive(!any);
        }
    }

    /// <summary>The texts of the statuses that hold now, or the all-right text when none does.</summary>
    public List<string> Shown()
    {
        var shown = new List<string>();
        foreach (var s in statuses)
            if (s.Check()) shown.Add(s.statusText);
        if (shown.Count == 0) shown.Add(allRightStatus.statusText);
        return shown;
    }
}
