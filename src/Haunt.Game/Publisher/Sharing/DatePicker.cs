using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// A small date picker of the game's own (the computer's stand-in for the phone's): year, month and day, each with
/// a step up and a step down, and "OK" and "Cancel". A day that the new month lacks becomes the month's last day
/// (31 January one month on is 28 or 29 February).
/// </summary>
public sealed class DatePickerPanel : Behaviour
{
    public const string PrefabPath = "Prefabs/UI/Publisher/DatePicker";
    public const int FirstYear = 1900;
    public const int LastYear = 2100;

    private sealed class Holder
    {
        public DatePickerPanel? live;
    }

    public Text? yearText;
    public Text? monthText;
    public Text? dayText;
    public Button? yearUp;
    public Button? yearDown;
    public Button? monthUp;
    public Button? monthDown;
    public Button? dayUp;
    public Button? dayDown;
    public Button? okButton;
    public Button? cancelButton;

    private Action<DateTime>? _onDateSet;

    /// <summary>The date the picker shows.</summary>
    public DateTime Date { get; private set; } = new(2000, 1, 1);

    public bool IsShown => GameObject.ActiveSelf;

    protected override void Awake()
    {
        var holder = GameSession.Of(World).Slot<Holder>();
        if (holder.live is { IsDestroyed: false } other && !ReferenceEquals(other, this))
        {
            GameObject.SetActive(false);
            World.Destroy(GameObject);
            return;
        }
        holder.live = this;
        World.DontDestroyOnLoad(GameObject);
        Bind(yearUp, () => StepYear(1));
        Bind(yearDown, () => StepYear(-1));
        Bind(monthUp, () => StepMonth(1));
        Bind(monthDown, () => StepMonth(-1));
        Bind(dayUp, () => StepDay(1));
        Bind(dayDown, () => StepDay(-1));
        Bind(okButton, Confirm);
        Bind(cancelButton, Cancel);
    }

    protected override void OnDestroy()
    {
        var holder = GameSession.Of(World).Slot<Holder>();
        if (ReferenceEquals(holder.live, this)) holder.live = null;
    }

    private static void Bind(Button? button, Action action) => button?.onClick.AddListener(action);

    /// <summary>Opens the run's picker (made from its prefab when there is none yet) at a date; null without content.</summary>
    public static DatePickerPanel? Open(GameWorld world, DateTime preset, Action<DateTime>? onDateSet)
    {
        var picker = GameSession.Of(world).Slot<Holder>().live;
        if (picker is not { IsDestroyed: false } && world.HasResources && world.Resources.Exists(PrefabPath))
            picker = world.Instantiate(world.Resources.Load<GameObject>(PrefabPath)).GetComponent<DatePickerPanel>();
        if (picker is not { IsDestroyed: false }) return null;
        picker.Show(preset, onDateSet);
        return picker;
    }

    public void Show(DateTime preset, Action<DateTime>? onDateSet)
    {
        _onDateSet = onDateSet;
        var year = Math.Clamp(preset.Year, FirstYear, LastYear);
        Date = new DateTime(year, preset.Month, Math.Min(preset.Day, DateTime.DaysInMonth(year, preset.Month)));
        Refresh();
        GameObject.SetActive(true);
    }

    public void StepYear(int by) => SetDate(Math.Clamp(Date.Year + by, FirstYear, LastYear), Date.Month, Date.Day);

    /// <summary>Months go round within the year, as the phone's wheels do.</summary>
    public void StepMonth(int by) => SetDate(Date.Year, Wrap(Date.Month + by, 12), Date.Day);

    public void StepDay(int by) => SetDate(Date.Year, Date.Month, Wrap(Date.Day + by, DateTime.DaysInMonth(Date.Year, Date.Month)));

    public void Confirm()
    {
        GameObject.SetActive(false);
        var listener = _onDateSet;
        _onDateSet = null;
        listener?.Invoke(Date);
    }

    public void Cancel()
    {
        _onDateSet = null;
        GameObject.SetActive(false);
    }

    private void SetDate(int year, int month, int day)
    {
        Date = new DateTime(year, month, Math.Min(day, DateTime.DaysInMonth(year, month)));
        Refresh();
    }

    private static int Wrap(int value, int count) => ((value - 1) % count + count) % count + 1;

    private void Refresh()
    {
        var c = System.Globalization.CultureInfo.InvariantCulture;
        if (yearText != null) yearText.text = Date.Year.ToString(c);
        if (monthText != null) monthText.text = Date.Month.ToString(c);
        if (dayText != null) dayText.text = Date.Day.ToString(c);
    }
}

/// <summary>
/// The date-picker test: when it starts, it opens the date picker at <see cref="selectDate"/> (today, the first
/// time it is asked). The chosen date is not kept. On the phone it is the system's picker, on a computer ours.
/// </summary>
public sealed class Test : Behaviour
{
    public const string DatePickerClass = "android.app.DatePickerDialog";
    public const string DateSetListener = "android.app.DatePickerDialog$OnDateSetListener";

    private sealed class Holder
    {
        public DateTime? selectDate;
    }

    /// <summary>The date the picker opens at: the local date when first asked in the run.</summary>
    public static DateTime selectDate
    {
        get
        {
            var world = GameWorld.RequireCurrent();
            var holder = GameSession.Of(world).Slot<Holder>();
            return holder.selectDate ??= (world.Services.TryGet<IClock>() ?? SystemClock.Instance).Now.Date;
        }
        set => GameSession.Current.Slot<Holder>().selectDate = value.Date;
    }

    protected override void Start()
    {
        var date = selectDate;
        if (Version.IsAndroid()) OpenSystemPicker(date);
        else if (!Version.IsIPhone()) DatePickerPanel.Open(World, date, static _ => { });
    }

    private void OpenSystemPicker(DateTime date)
    {
        var bridge = World.Services.TryGet<IAndroidBridge>();
        if (bridge == null) return;
        var log = World.Log;
        try
        {
            var activity = bridge.GetStaticObject(SDKInterfaceAndroid.PlayerClass, SDKInterfaceAndroid.CurrentActivityField);
            if (activity == null) return;
            bridge.RunOnUiThread(() =>
            {
                try
                {
                    // The listener takes the chosen date and does nothing with it.
                    var listener = bridge.CreateProxy(DateSetListener, static (_, _) => { });
                    var dialog = bridge.CreateObject(DatePickerClass, activity, listener, date.Year, date.Month - 1, date.Day);
                    dialog.Call("show");
                }
                catch (Exception ex)
                {
                    log.Warning("the date picker could not be shown: " + ex.Message);
                }
            });
        }
        catch (Exception ex)
        {
            log.Warning("the date picker could not be shown: " + ex.Message);
        }
    }
}
