/*
 * Lays out one month of past daily challenges and starts the lookup of the day the player picks.
 * Build creates the controls with empty labels; Start fixes today's date and shows its month
 * through NowMonths, and ChangeMonths steps from there. Both end in Fill, which has SetCalendar
 * compute the 42 days and paints them onto the cells, day i on cell i. A press goes from
 * CalendarButton to LodeDailyData, which makes two requests in turn, first the day's board and
 * then its clear rate, and hands the outcome to OldDailyDialog.
 */
using System.Globalization;
using System.Numerics;
using Tessera.Engine;

/// <summary>One day cell of the calendar: what it shows for its date.</summary>
public readonly record struct CalendarDay(DateTime date, bool inMonth, bool today, bool cleared, bool playable, bool selectable)
{
    /// <summary>
    /// Empty outside the month, so the neighbouring months' dates that fill up the grid are
    /// computed but not printed.
    /// </summary>
    public string Label => inMonth ? date.Day.ToString(CultureInfo.InvariantCulture) : "";
}

/// <summary>
/// The calendar of past daily challenges: 6 × 7 day cells of a month, cleared days marked, past days from
/// the first daily board on playable for gold; months change with the two buttons.
/// </summary>
public sealed class CalendarManager : Component
{
    /// <summary>
    /// Six weeks hold every month: at most 6 leading cells plus 31 days make 37, which five rows
    /// (35 cells) would cut short.
    /// </summary>
    public const int Cells = 42;

    public DateTime nowDateTime;
    /// <summary>
    /// Its year and month choose the page, but the day of the month is carried along from today and
    /// shortened by AddMonths where needed: back from 31 March gives the last day of February, and
    /// forward again 28 or 29 March.
    /// </summary>
    public DateTime current;
    private Text title = null!;
    /// <summary>
    /// Same order as days; Fill and the cell buttons rely on equal indices.
    /// </summary>
    private readonly List<(Text label, Image back, Image clear, Button button)> cells = [];
    private GameObject previous = null!, next = null!, cover = null!;
    private OldDailyDialog oldDaily = null!;

    /// <summary>The 42 cells of <paramref name="month"/>: the previous month's last days before the 1st's weekday, then the month, then the next.</summary>
    public static CalendarDay[] SetCalendar(DateTime month, DateTime today, DateTime firstDay)
    {
        var first = new DateTime(month.Year, month.Month, 1);
        // Sunday counts as 0, matching the first weekday column. July 2017 began on a Saturday, so
        // the offset is 6: cell 0 is 25 June, cell 6 is 1 July and cell 36 is 31 July.
        int offset = (int)first.DayOfWeek;
        var days = new CalendarDay[Cells];
        for (int i = 0; i < Cells; i++)
        {
            DateTime date = first.AddDays(i - offset);
            bool inMonth = date.Month == month.Month && date.Year == month.Year;
            // The month test comes first, so the saved clear state is looked up only for days of
            // this month; 0 is the value that means cleared. Today is selectable but not playable,
            // which affects its look and its button differently in Fill.
            days[i] = new CalendarDay(date, inMonth, inMonth && date == today.Date,
                inMonth && SaveData.DifficultClearLoad(date) == 0,
                inMonth && date < today.Date && date >= firstDay,
                inMonth && date <= today.Date && date >= firstDay);
        }
        return days;
    }

    /// <summary>The "Calendar" scene.</summary>
    public static CalendarManager Build()
    {
        var root = new GameObject("CalendarScreen") { size = new Vector2(540, 960) };
        CalendarManager calendar = root.AddComponent<CalendarManager>();
        calendar.title = UiKit.Label(root, "Month", "", new Vector2(0, 360), new Vector2(300, 50), TypeSize.Title, Palette.Gold);
        calendar.previous = UiKit.TextButton(root, "Previous", "‹", new Vector2(-210, 360), new Vector2(60, 56), () => calendar.ChangeMonths(-1), primary: false).gameObject;
        calendar.next = UiKit.TextButton(root, "Next", "›", new Vector2(210, 360), new Vector2(60, 56), () => calendar.ChangeMonths(1), primary: false).gameObject;
        string[] weekdays = ["日", "月", "火", "水", "木", "金", "土"];
        for (int k = 0; k < 7; k++)
        {
            UiKit.Label(root, "Weekday" + k, weekdays[k], new Vector2(-210 + 70 * k, 290), new Vector2(60, 30), TypeSize.Small, k == 0 ? Palette.Loss : Palette.Muted);
        }
        for (int i = 0; i < Cells; i++)
        {
            // Row and column of the cell, 70 units apart: i = 8 gives row 1, column 1 at (-140,
            // 170), and the last, i = 41, lands at (210, -110).
            int r = i / 7, k = i % 7;
            Image back = UiKit.Panel(root, "Day" + (i + 1), new Vector2(-210 + 70 * k, 240 - 70 * r), new Vector2(60, 60), Palette.Card, 10);
            // The cleared day's star on a dark disc, so it reads on today's gold cell as on the others.
            Image clear = UiKit.Panel(back.gameObject, "Clear", new Vector2(17, -17), new Vector2(26, 26), Palette.Bar.WithAlpha(1));
            clear.sprite = "ui/circle";
            clear.raycastTarget = false;
            UiKit.Picture(clear.gameObject, "Star", "icon/star", Vector2.Zero, new Vector2(20, 20));
            Text label = UiKit.Label(back.gameObject, "Label", "", new Vector2(0, 4), new Vector2(54, 40), TypeSize.Body, Palette.SecondaryText);
            CalendarButton cell = back.gameObject.AddComponent<CalendarButton>();
            (cell.index, cell.calendar) = (i + 1, calendar);
            Button button = back.gameObject.AddComponent<Button>();
            // The listener is bound once to the cell's position, not to a date; the date is looked
            // up in days at the press, so changing months needs no rewiring.
            button.onClick.AddListener(cell.LodeDailyData);
            calendar.cells.Add((label, back, clear, button));
        }
        UiKit.TextButton(root, "Now", "今月", new Vector2(-110, -300), new Vector2(180, 60), calendar.NowMonths, primary: false);
        UiKit.TextButton(root, "Back", "戻る", new Vector2(110, -300), new Vector2(180, 60), calendar.Back);
        calendar.oldDaily = OldDailyDialog.Build(root);
        calendar.cover = UiKit.Panel(root, "Cover", Vector2.Zero, root.size, Color.Clear).gameObject;
        calendar.cover.SetActive(false);
        return calendar;
    }

    protected override void Start()
    {
        // Read once with the time cut off: the marked day and the playable range stay those of the
        // day the screen started, even past midnight.
        nowDateTime = current = GameClock.Now.Date;
        SaveData.DifficultFirstDay = DailyManager.FirstDay;
        NowMonths();
    }

    private static DateTime FirstDay => DateTime.ParseExact(DailyManager.FirstDay, DateText.DayFormat, CultureInfo.InvariantCulture);

    /// <summary>
    /// The days now on the page, replaced by each Fill. Empty until the first one, so LodeDailyData
    /// must not run before it.
    /// </summary>
    private CalendarDay[] days = [];

    private void Fill()
    {
        title.text = current.Year.ToString(CultureInfo.InvariantCulture) + "年\u3000" + current.Month.ToString(CultureInfo.InvariantCulture) + "月";
        days = SetCalendar(current, nowDateTime, FirstDay);
        for (int i = 0; i < Cells; i++)
        {
            CalendarDay day = days[i];
            var (label, back, clear, button) = cells[i];
            label.text = day.Label;
            // The order of the tests decides: outside the month wins, then today's gold, then the
            // plain card. What remains, days of this month before the first daily or still to
            // come, is dimmed.
            back.color = !day.inMonth ? Color.Clear : day.today ? Palette.Gold : day.selectable ? Palette.Card : Palette.Muted.WithAlpha(0.5f);
            clear.gameObject.SetActive(day.cleared);
            button.interactable = day.playable;
        }
    }

    public void ChangeMonths(int value)
    {
        current = current.AddMonths(value);
        Fill();
        previous.SetActive(current >= FirstDay);
        // After a step back this tests a month earlier still, so the button shows; after a step
        // forward it tests the month ahead. With today 20 September, going back to August tests 20
        // July (shown), and returning to September tests 20 October (hidden).
        next.SetActive(current.AddMonths(value) <= nowDateTime);
    }

    public void NowMonths()
    {
        current = nowDateTime;
        Fill();
        // Compares months as well as dates: on 30 July 2017 the first day has passed, yet no
        // earlier month has a board, so the button is hidden.
        previous.SetActive(nowDateTime >= FirstDay && !(nowDateTime.Year == FirstDay.Year && nowDateTime.Month == FirstDay.Month));
        next.SetActive(false);
    }

    public void Back() => SceneChange.FadeInOut("title");

    /// <summary>
    /// A past day was chosen: the past-day dialog loads the day's board id, then its players and clear rate;
    /// the cover keeps the calendar from taking taps meanwhile.
    /// </summary>
    public void LodeDailyData(int index)
    {
        // Kept in a local, so the callbacks still name the chosen day even if Fill has replaced
        // days by then.
        DateTime date = days[index].date;
        string dateText = SaveData.DateTimeToText(date);
        // Shared end of the failed paths: the reason goes only to the log, while the player sees
        // the dialog's failure state and the cover is lifted.
        void Fail(string why)
        {
            GameLog.Error("calendar: " + why + " for " + DateText.DayText(date));
            cover.SetActive(false);
            oldDaily.LoadFailure();
        }

        cover.SetActive(true);
        // Comes before the request, so that a reply arriving at once would not be overwritten by
        // the loading state.
        oldDaily.LoadStart(date);
        Kesto.DailyChallengeData.DailyChallengeDataManager.GetDailyChallengeDataListSelectDate(dateText, reply =>
        {
            // A missing list and an empty one both count as no board; of several entries the first
            // is used.
            if (reply.dailyChallengeDataList is not { Count: > 0 } list)
            {
                Fail("no daily board");
                return;
            }
            (int dayId, int boardId) = (list[0].id, list[0].data_id);
            Kesto.DailyWinRate.DailyWinRateManager.GetDailyWinRateListSelectDate(dateText, rates =>
            {
                cover.SetActive(false);
                if (rates.dailyWinRateList is not { Count: > 0 } rateList)
                {
                    // Without a rate the day counts as failed although its board is known. SetInfo
                    // switches to the data state, so LoadFailure has to follow it to be what is
                    // seen.
                    oldDaily.SetInfo(dayId, boardId, date, 0, 0);
                    oldDaily.LoadFailure();
                    return;
                }
                oldDaily.SetInfo(dayId, boardId, date, rateList[0].totle, rateList[0].Percent);
            }, () => Fail("the clear rate request failed"));
        }, () => Fail("the daily data request failed"));
    }
}

/// <summary>A day cell of the calendar, numbered 1 to 42 row by row; its button loads that day into the past-day dialog.</summary>
public sealed class CalendarButton : Component
{
    public int index;
    public CalendarManager calendar = null!;

    /// <summary>
    /// Turns the cell's number into an index of days: cell 1 is days[0], cell 42 is days[41].
    /// </summary>
    public void LodeDailyData() => calendar.LodeDailyData(index - 1);
}
