using Link;
using Velvora.Game.Core;
using Velvora.Game.Player;
using Velvora.Game.Presentation;

namespace Velvora.Game.Slots;

/// <summary>
/// The machine's model: a 3 × 5 grid of symbol records. It draws the fillers, sends the play request when a spin
/// starts, writes the server's grid into the reels, paces the stops, runs the presentation chain when the reels
/// rest, and lets the server's status record decide what follows. Nothing here decides a win. Main thread only.
/// </summary>
public partial class LinkSlots : Slots<LinkSlotsItem>
{
    public const int Rows = 3;
    public const int Cols = 5;

    public const int BlurRate = 2800;
    public const int PlainRate = 2100;
    public const float FreeSpinRateFactor = 1.5f;

    /// <summary>The play answer of the spin in progress; none until it arrives.</summary>
    public SlotsBean? bean;

    /// <summary>The status record applied last.</summary>
    public LocalStatus? last;

    public bool freespin;
    public bool linking;
    public bool moneyCatched;
    public bool freespinCatched;
    public bool bonusCatched;
    public int[] lastRandoms = new int[Cols];
    public bool freespinInSecond;

    private readonly Action<SlotsBean?> _onServerReturned;

    public LinkSlots()
    {
        _onServerReturned = OnSlotsServerReturned;
    }

    /// <summary>The grid as the reels will show it (row 0 on top).</summary>
    public LinkSlotsItem[][] Grid => slots;

    protected override void Init()
    {
        lastRandoms = new int[Cols];
        slots = new LinkSlotsItem[Rows][];
        var layout = StartLayouts.All[RandomTool.Get(0, StartLayouts.All.Length)];
        for (int r = 0; r < Rows; r++)
        {
            slots[r] = new LinkSlotsItem[Cols];
            for (int c = 0; c < Cols; c++) slots[r][c] = LinkSlotsItemPool.Dequeue((SlotsSymbol)layout[r][c], false);
        }
        // A link round resumed at login shows its coins from the first frame.
        var status = LocalPlayer.GetLocalStatus();
        if (status is { status: 3, link_info.slots: { } grid }) UpdateSlotsItemFromServer(grid);
    }

    public override void OnControllerStarted()
    {
        AudioManager.PlayBgm(0);
        ComputeLocalStatus(LocalPlayer.GetLocalStatus(), null);
    }

    public override int GetSlotsRunRate() => Rate();

    public override int GetSlotsStopRate() => Rate();

    private int Rate()
    {
        int rate = DeviceUtils.IsUseBlurShader() ? BlurRate : PlainRate;
        return freespin ? (int)(rate * FreeSpinRateFactor) : rate;
    }

    public override LinkSlotsItem GetSlotsItem(int row, int column) => slots[row][column];

    public override LinkSlotsItem GetRandomSlotsItem(int column, bool recycle = true)
    {
        var config = Config(freespin);
        int s = config.GetNextSymbol(column, lastRandoms[column], false);
        lastRandoms[column] = s;
        return LinkSlotsItemPool.Dequeue((SlotsSymbol)s, recycle);
    }

    public override int GetRow() => Rows;

    public override int GetColumn() => Cols;

    /// <summary>A symbol from the column's normal weights with every coin left out.</summary>
    public virtual SlotsSymbol GetRandomSlotsSymbolButLink(int column) => (SlotsSymbol)Config(false).GetNextSymbol(column, 0, true);

    private static SymbolRandomConfig? s_fallbackNormal, s_fallbackFree;

    private static SymbolRandomConfig Config(bool free)
    {
        var gm = GameManager.Instance;
        if (gm is not null) return gm.GetSymbolRandomConfig(free);
        // Without a scene (the first screen is built before the root exists in some hosts) the shipped weights serve.
        return free ? s_fallbackFree ??= SymbolWeights.FreeSpin() : s_fallbackNormal ??= SymbolWeights.Normal();
    }
}
