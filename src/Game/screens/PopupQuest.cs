using GarageIdle.Engine;
using GarageIdle.Engine.UI;
using GarageIdle.Game.Core;
using GarageIdle.Game.Data;
using GarageIdle.Game.Services;

namespace GarageIdle.Game.Screens;

/// <summary>
/// The achievements and the daily quests: both dialogs (shown as two tabs of one screen), their rows, the alert
/// marks and the garage's quest buttons. Any screen reports progress with <see cref="UpdateQuest"/> (achievements)
/// or <see cref="UpdateQuestDaily"/>; the counts themselves live in <see cref="QuestBook"/>, so they are kept even
/// in a scene without this screen.
/// <para>
/// When it wakes (before the garage's other start-up work) it fills the tables' level lists and runs the daily reset
/// of a new calendar day, which records the day whose quests are in play: a game played across midnight keeps the
/// previous day's quests until the next garage start, and that start begins the new day's.
/// </para>
/// </summary>
public sealed class PopupQuest : Component, ISingleInstance
{
    public static PopupQuest? instance => SingleInstance.Find<PopupQuest>();

    /// <summary>Row templates of the two lists.</summary>
    public Template? prebItemUI, prebItemUIDaily;
    /// <summary>Row holders (the content of each dialog's scroll list).</summary>
    public Transform? obContent, obContentDaily;
    public GameObject? dialogQuest, dialogDaily;
    /// <summary>Alert marks of achievements and daily quests, on the garage's buttons.</summary>
    public GameObject? iconChamThan, iconChamThanDaily;
    /// <summary>Marks on the dialogs' tabs that follow the alert of their list.</summary>
    public List<GameObject> tabMarksQuest = new(), tabMarksDaily = new();
    /// <summary>The garage's quest buttons, shown once the tutorial has moved past its tap hint.</summary>
    public GameObject? GroupQuestDaily;
    public GameObject? buttonQuest, buttonDaily;
    /// <summary>Quest icons by the record's <c>idsprIcon</c>.</summary>
    public List<Sprite> ListSpriteIcon = new();

    public readonly List<ItemQuest> listItemQuest = new(), listItemDaily = new();

    /// <summary>Seconds after the start at which the rows are built.</summary>
    public const float RowDelay = 0.5f;

    private bool _rowsBuilt, _dailyRowsBuilt;

    protected override void Awake()
    {
        QuestBook.Table(QuestList.Achievement);
        QuestBook.Table(QuestList.Daily);
        QuestBook.ResetDailyOnNewDay(GameClock.Now);
    }

    protected override void Start()
    {
        Invoke(BuildRows, RowDelay);
        Invoke(BuildRowsDaily, RowDelay);
        ShowButton();
    }

    // ---- progress ----

    /// <summary>Adds <paramref name="values"/> to achievement <paramref name="idQuest"/>; reaching its target raises the alert.</summary>
    public static void UpdateQuest(int idQuest, int values) => Report(QuestList.Achievement, idQuest, values);

    /// <summary>Adds <paramref name="values"/> to daily quest <paramref name="idQuest"/>; reaching its target raises the alert.</summary>
    public static void UpdateQuestDaily(int idQuest, int values) => Report(QuestList.Daily, idQuest, values);

    private static void Report(QuestList list, int q, int values)
    {
        if (QuestBook.Add(list, q, values)) instance?.ShowAlert(list);
    }

    /// <summary>Shows the list's alert mark and its button (the other list's button makes way: one shows at a time).</summary>
    public void ShowAlert(QuestList list)
    {
        bool daily = list == QuestList.Daily;
        (daily ? iconChamThanDaily : iconChamThan)?.SetActive(true);
        foreach (var m in daily ? tabMarksDaily : tabMarksQuest) m.SetActive(true);
        buttonQuest?.SetActive(!daily);
        buttonDaily?.SetActive(daily);
    }

    /// <summary>Hides the list's alert, unless another of its rows still waits to be claimed.</summary>
    public void HideAlert(QuestList list)
    {
        bool daily = list == QuestList.Daily;
        var rows = daily ? listItemDaily : listItemQuest;
        bool waiting = rows.Any(r => QuestBook.Claimable(list, r.idQuest));
        (daily ? iconChamThanDaily : iconChamThan)?.SetActive(waiting);
        foreach (var m in daily ? tabMarksDaily : tabMarksQuest) m.SetActive(waiting);
    }

    /// <summary>The quest buttons show once the tutorial is past its tap hint.</summary>
    public void ShowButton() => GroupQuestDaily?.SetActive(PlayerPrefsSave.numStepTutorial > 1);

    // ---- rows ----

    public bool RowsBuilt => _rowsBuilt && _dailyRowsBuilt;

    private void BuildRows() => Build(QuestList.Achievement);
    private void BuildRowsDaily() => Build(QuestList.Daily);

    private void Build(QuestList list)
    {
        bool daily = list == QuestList.Daily;
        if (daily ? _dailyRowsBuilt : _rowsBuilt) return;
        var template = daily ? prebItemUIDaily : prebItemUI;
        var holder = daily ? obContentDaily : obContent;
        var rows = daily ? listItemDaily : listItemQuest;
        if (template == null || holder == null) return;
        var table = QuestBook.Table(list);
        for (int q = 0; q < table.Count; q++)
        {
            var row = Instantiate(template, holder).GetComponent<ItemQuest>();
            if (row == null) continue;
            if (!QuestBook.HasLevel(list, q)) QuestBook.SetLevel(list, q, 0);
            row.isDaily = daily;
            Setup(row, list, q);
            rows.Add(row);
        }
        if (daily) _dailyRowsBuilt = true; else _rowsBuilt = true;
    }

    /// <summary>Sets a row up from the quest's current level (or its last one, once completed).</summary>
    public void Setup(ItemQuest row, QuestList list, int q)
    {
        if (QuestBook.Record(list, q) is not { } r) return;
        int n = Math.Min(QuestBook.Level(list, q), QuestBook.Levels(r, list) - 1);
        var icon = r.idsprIcon >= 0 && r.idsprIcon < ListSpriteIcon.Count ? ListSpriteIcon[r.idsprIcon] : null;
        row.SetInfo(q, r.description, QuestBook.Count(list, q, n), QuestBook.Target(r, n), QuestBook.Reward(r, n), icon, r.showreward, r.typeReward, r.multiply);
    }

    /// <summary>Refreshes every row of a list: claimable rows move to the top, completed ones to the bottom.</summary>
    public void Refresh(QuestList list)
    {
        var rows = list == QuestList.Daily ? listItemDaily : listItemQuest;
        foreach (var row in rows) RefreshRow(row, list);
    }

    public void RefreshRow(ItemQuest row, QuestList list)
    {
        Setup(row, list, row.idQuest);
        row.UpdateInfo(row.current, row.max);
    }

    // ---- the dialogs and their tabs ----

    /// <summary>Opens the achievements.</summary>
    public void Open()
    {
        Show(QuestList.Achievement);
        Send.SendEvent(2);
    }

    /// <summary>Opens the daily quests.</summary>
    public void OpenDaily()
    {
        Show(QuestList.Daily);
        Send.SendEvent(1);
    }

    /// <summary>Switches to the daily tab.</summary>
    public void OpenImgDaily()
    {
        Show(QuestList.Daily);
        SendEventFirebase.SendEvent_quest_change_UI(1);
    }

    /// <summary>Switches to the achievements tab.</summary>
    public void OpenImgArchie()
    {
        Show(QuestList.Achievement);
        SendEventFirebase.SendEvent_quest_change_UI(2);
    }

    public void Close() => dialogQuest?.SetActive(false);
    public void CloseDaily() => dialogDaily?.SetActive(false);

    private void Show(QuestList list)
    {
        // A tap before the rows exist builds them now rather than showing an empty list.
        Build(list);
        bool daily = list == QuestList.Daily;
        (daily ? dialogQuest : dialogDaily)?.SetActive(false);
        (daily ? dialogDaily : dialogQuest)?.SetActive(true);
        Refresh(list);
    }

    private static class Send
    {
        public static void SendEvent(int type)
        {
            var p = SendEventFirebase.Progress();
            SendEventFirebase.SendEvent_quest_info(p.idMap, p.idlevel, p.idspeed, p.idprice, p.idcar, type);
        }
    }
}
