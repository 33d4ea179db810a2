/*
 * Builds the column drop's scene objects in code and hands the builders to the resource registry
 * under fixed paths. BuildBoard lays the whole screen out from BoardStart and G002's sizes, adds
 * the G002 component first so that the input handlers can point at it, and fills G002's references
 * last, once the nodes exist. BuildNewNumber reuses BuildBlock, so a change to the block view also
 * shows on the card. G002Tap and G002Strip hold no game logic; they pass pointer events on to the
 * board.
 */
using System.Numerics;
using Quillet.Games.Common;
using Quillet.Platform;
using Quillet.Shell;
using Quillet.Shell.UI;

namespace Quillet.Games.ColumnDrop;

/// <summary>Builds game 002's view templates: the board, the block view, the new-number card, the result panel and the tile.</summary>
public sealed class G002Prefabs : IPrefabSource
{
    public const string Board = "Prefabs/G002";
    public const string Block = "Prefabs/G00201";
    public const string Result = "Prefabs/G00203";
    public const string NewNumber = "Prefabs/G00204";
    public const string Tile = "Prefabs/GameListItem002";

    public const string TxtGameName = "TXT_NO_90102";
    public const string TxtPlay = HomeTexts.Play;
    public const string TxtCombo = "TXT_NO_61002";
    public const string TxtNewNumber = "TXT_NO_61003";
    public const string TxtGameOver = "TXT_NO_61004";
    public const string TxtBest = "TXT_NO_61005";
    public const string TxtVideoRevive = "TXT_NO_61006";
    public const string TxtAgain = "TXT_NO_61007";
    public const string TxtScore = "TXT_NO_40050";

    // the board's layout, in the board root's space (the game area below the home scene's top strip)
    public static readonly Vector2 ScoreCentre = new(0, 468);
    /// <summary>Where the board's centre stands before it sinks; its bottom edge is the bottom line.</summary>
    public static readonly Vector2 BoardStart = new(0, -2);
    /// <summary>
    /// Worked out from BoardStart and the board height, so the line and launchers follow a change
    /// of either. A board 800 high would give -2 - 400 = -402 here and -474 for LauncherY.
    /// </summary>
    public static float LineY => BoardStart.Y - G002.BoardHeight / 2;
    public static float LauncherY => LineY - 72;
    /// <summary>
    /// Fixed, unlike LauncherY: with a height of 86 the tip runs from -641 to -555, so check it
    /// against the launchers after changing the board height.
    /// </summary>
    public static readonly Vector2 TipCentre = new(0, -598);
    public static readonly Vector2 TipSize = new(640, 86);

    /// <summary>
    /// Hands over the builder methods without calling them, so nothing is built at this point.
    /// </summary>
    public void Register(Resources resources)
    {
        resources.RegisterPrefab(Board, BuildBoard);
        resources.RegisterPrefab(Block, BuildBlock);
        resources.RegisterPrefab(NewNumber, BuildNewNumber);
        resources.RegisterPrefab(Result, BuildResult);
        resources.RegisterPrefab(Tile, GameListItem002.Build);
    }

    // ------------------------------------------------------------ block view

    public static SceneObject BuildBlock(SceneObject? parent)
    {
        // The panel's own node serves as the block's root, so moving, scaling or deactivating the
        // root acts on the picture as well.
        var img = Ui.Panel(parent, "G00201", Vector2.Zero, new Vector2(102, 102), Theme.NumberPalette[1], 24, 10);
        img.ShadowOffset = new Vector2(0, -5);
        img.ShadowColor = new Color(0, 0, 0, 0.3f);
        var root = img.Owner;
        var shine = Ui.Panel(root, "img_shine", new Vector2(0, 28), new Vector2(84, 30), Color.White.WithAlpha(0.16f), 15);
        shine.RaycastTarget = false;
        // Text, size and colour match what SetNum gives for 2: one digit takes the first font
        // size, 56, and numbers below 4 take palette slot 1.
        var num = Ui.Text(root, "txt_num", "2", 56, Color.White, new Vector2(0, -2), new Vector2(94, 76));
        num.OutlineWidth = 3;
        Ui.Legible(num, Theme.NumberPalette[1]);
        // Only the two view references are set here. Number and Index keep their defaults until
        // G00201.Init gives the block its value and cell.
        var view = root.AddComponent<G00201>();
        view.img_block = img;
        view.txt_num = num;
        return root;
    }

    /// <summary>
    /// Needs a parent, unlike the other builders here, and has no path in Register.
    /// </summary>
    public static SceneObject BuildScorePopup(SceneObject parent) => BoardViews.ScorePopup(parent);

    // ------------------------------------------------------------ new best number

    public static SceneObject BuildNewNumber(SceneObject? parent)
    {
        var (card, block) = BoardViews.NewNumberCard(parent, "G00204", BoardStart, TxtNewNumber, BuildBlock, 1.5f);
        // Keeps the card's block from catching pointer events. BuildBlock has already done this
        // for the shine, but leaves the block's panel as it is because board blocks share that
        // builder.
        block.GetComponent<G00201>()!.img_block.RaycastTarget = false;
        return card;
    }

    // ------------------------------------------------------------ result panel

    // the shared result panel, as every game's
    public static SceneObject BuildResult(SceneObject? parent) =>
        ResultPanel.Build<G00203>(parent, "G00203", TxtGameOver, TxtScore, TxtBest, TxtAgain, TxtVideoRevive);

    // ------------------------------------------------------------ the board

    public static SceneObject BuildBoard(SceneObject? parent)
    {
        var skin = Theme.Skin;
        var root = Ui.Node(parent, "G002", Vector2.Zero, Engine.DesignSize);
        var board = root.AddComponent<G002>();

        // the lanes the board sinks over, from the bottom line up
        float top = BoardStart.Y + G002.BoardHeight / 2;
        float laneHeight = top - LineY;
        // The middle of top and LineY is BoardStart.Y, -2, so the panel sits at 4. With 40 extra
        // height it reaches 26 above the board's top and 14 below the bottom line.
        var lanesBack = Ui.Panel(root, "img_lanes", new Vector2(0, (top + LineY) / 2 + 6), new Vector2(G002.BoardWidth + 28, laneHeight + 40),
            skin.BoardBack, 30, 30, skin.BoardBack.Darker(0.15f));
        lanesBack.RaycastTarget = false;
        for (int c = 0; c < M002.MAP_COL; c++)
        {
            // Lanes are children of the raised panel, so -6 undoes its +6 and centres them on the
            // board again. Only the X of CellPosition is used; the 8 taken off the width leaves a
            // gap between columns.
            var lane = Ui.Panel(lanesBack.Owner, "lane" + c, new Vector2(G002.CellPosition(0, c).X, -6), new Vector2(G002.CellSize - 8, laneHeight + 10),
                skin.BoardCell.WithAlpha(0.55f), 20);
            lane.RaycastTarget = false;
        }
        // Spans exactly from the bottom line to the board's top, one lane wide. It starts hidden
        // at x 0 and is handed to the board below.
        var aim = Ui.Panel(root, "img_aim", new Vector2(0, (top + LineY) / 2), new Vector2(G002.CellSize - 8, laneHeight), Color.White.WithAlpha(0.12f), 20);
        aim.RaycastTarget = false;
        aim.OutlineWidth = 3;
        aim.OutlineColor = Color.White.WithAlpha(0.35f);
        aim.Owner.SetActive(false);

        // score
        // the shared score card, as on every board
        var rolling = BoardViews.RollingScore(root, "img_score", ScoreCentre, new Vector2(280, 112), TxtScore);

        // the play area: the sinking board and its ceiling, clipped from the launchers to the board's top
        float clipBottom = LauncherY - G002.CellSize / 2;
        // The clip reaches down to the lower edge of the launcher cells, not just to the bottom
        // line, so a block at launcher height is not cut off.
        var play = Ui.Node(root, "img_play", new Vector2(0, (top + clipBottom) / 2), new Vector2(G002.BoardWidth + 20, top - clipBottom));
        play.AddComponent<RectMask>();
        // Subtracting the clip node's position puts the anchor back at BoardStart in root space,
        // so the clip area can be resized without shifting the board.
        var anchor = Ui.Node(play, "anchor", BoardStart - play.LocalPosition, Vector2.Zero);
        // Fully transparent: it is the board-sized surface that carries the tap handler, and the
        // parent of the coin.
        var map = Ui.Panel(anchor, "m_map", Vector2.Zero, new Vector2(G002.BoardWidth, G002.BoardHeight), Color.White.WithAlpha(0f), 0);
        var tap = map.Owner.AddComponent<G002Tap>();
        tap.board = board;
        // Centred one board height up, its lower edge meets the map's upper edge, outside the clip
        // until it comes down. Its 16 extra width stays within the clip's 20.
        var ceiling = Ui.Panel(anchor, "m_mask", new Vector2(0, G002.BoardHeight), new Vector2(G002.BoardWidth + 16, G002.BoardHeight),
            skin.Bar.Darker(0.25f), 18, 0, skin.Bar.Darker(0.45f));
        ceiling.RaycastTarget = false;
        for (int i = 0; i < 6; i++)
        {
            // Stripes are counted up from the ceiling's lower edge, at 18, 52 and so on to 188, so
            // the first ones to come into view are the lowest.
            var stripe = Ui.Panel(ceiling.Owner, "stripe" + i, new Vector2(0, -G002.BoardHeight / 2 + 18 + i * 34), new Vector2(G002.BoardWidth - 20, 6),
                Color.White.WithAlpha(0.06f), 3);
            stripe.RaycastTarget = false;
        }
        var coin = Ui.Node(map.Owner, "img_coin", Vector2.Zero, new Vector2(80, 80));
        var coinBody = Ui.Circle(coin, "img_body", Vector2.Zero, 74, Theme.Gold);
        coinBody.BottomColor = Color.Hex("#F39A2B");
        coinBody.OutlineWidth = 4;
        coinBody.OutlineColor = Color.White.WithAlpha(0.8f);
        coinBody.RaycastTarget = false;
        Ui.IconImage(coin, "img_icon", Icon.Diamond, Vector2.Zero, 44, Theme.DiamondBlue);
        coin.SetActive(false);

        // the bottom line
        var line = Ui.Panel(root, "m_objEndPos", new Vector2(0, LineY), new Vector2(G002.BoardWidth + 30, 6), Theme.HeartRed.WithAlpha(0.9f), 3);
        line.RaycastTarget = false;

        // launchers: the strip takes presses and drags, each launcher its column
        var strip = Ui.Panel(root, "img_launchers", new Vector2(0, LauncherY), new Vector2(G002.BoardWidth + 10, G002.CellSize + 6),
            skin.Bar.WithAlpha(0.75f), 30, 16);
        // One handler serves the whole strip, so a drag can cross columns. The sockets and arrows
        // ignore raycasts to leave the events to it.
        var stripInput = strip.Owner.AddComponent<G002Strip>();
        stripInput.board = board;
        var launchers = new SceneObject[M002.MAP_COL];
        for (int c = 0; c < M002.MAP_COL; c++)
        {
            var l = Ui.Node(strip.Owner, "launcher" + c, new Vector2(G002.CellPosition(0, c).X, 0), new Vector2(G002.CellSize, G002.CellSize));
            var socket = Ui.Circle(l, "img_socket", Vector2.Zero, 92, Color.Black.WithAlpha(0.18f));
            socket.OutlineWidth = 4;
            socket.OutlineColor = Color.White.WithAlpha(0.22f);
            socket.RaycastTarget = false;
            var arrow = Ui.IconImage(l, "img_arrow", Icon.ArrowUp, new Vector2(0, 44), 26, Color.White.WithAlpha(0.45f));
            arrow.RaycastTarget = false;
            // The array index is the column number; G002 receives this same array as bloodPosList.
            launchers[c] = l;
        }

        // combo banner
        var (combo, comboLabel) = BoardViews.ComboBanner(root, BoardStart + new Vector2(0, 120), TxtCombo);

        // tip and guide finger
        // two lines' room between the launchers' finger and the screen's foot: a long tip wraps rather than shrinks
        var tip = Ui.Text(root, "txt_tip", "", Theme.BodySize, Color.White, TipCentre, TipSize);
        tip.Wrap = true;
        tip.OutlineWidth = 2;
        tip.OutlineColor = skin.Bar.Darker(0.3f).WithAlpha(0.8f);
        // The label is created empty; its text id starts as the first of G002.TipTexts, and the
        // board keeps the component as tipText.
        var tipText = tip.Owner.AddComponent(new LanguageComponent { m_id = G002.TipTexts[0], m_linespace_default = 0 });
        // Launcher positions are relative to the strip while the finger hangs from the root, so
        // the strip's position is added. Index 2 needs at least three columns.
        var finger = Ui.IconImage(root, "img_finger", Icon.Finger, launchers[2].LocalPosition + strip.Owner.LocalPosition + G002.FingerOffset, 100, Color.White);
        finger.Owner.LocalRotation = 20;
        finger.Owner.SetActive(false);

        // Sits at the root's centre, so a position in root space has the same coordinates inside
        // it.
        var effects = Ui.Node(root, "effects", Vector2.Zero, Vector2.One);

        // G002 was added long before these assignments, so code that runs while the component is
        // being added cannot rely on them.
        board.m_map = map.Owner;
        board.m_mask = ceiling.Owner;
        board.m_objEndPos = line.Owner;
        board.img_coin = coin;
        board.txt_tip = tip;
        board.tipText = tipText;
        board.obj_combo = combo;
        board.txt_combo = comboLabel;
        board.img_finger = finger.Owner;
        board.txt_score = rolling;
        board.bloodPosList = launchers;
        board.img_launchers = strip.Owner;
        board.img_aim = aim.Owner;
        board.effects = effects;
        return root;
    }
}

/// <summary>The board rectangle's taps: a tap shoots into the column under it.</summary>
public sealed class G002Tap : Behaviour, IPointerClickHandler
{
    /// <summary>
    /// BuildBoard sets this right after adding the component; a click before that would fail on
    /// null.
    /// </summary>
    public G002 board = null!;
    public void OnPointerClick(PointerEvent e) => board.OnTouchMap(e);
}

/// <summary>The launcher strip's presses, drags and releases: aim while held, shoot on release.</summary>
public sealed class G002Strip : Behaviour, IPointerDownHandler, IBeginDragHandler, IDragHandler, IPointerUpHandler
{
    public G002 board = null!;
    public void OnPointerDown(PointerEvent e) => board.OnTouchStartBox(e);
    /// <summary>
    /// The start of a drag goes to the same method as its later moves, so the aim follows from the
    /// first drag event.
    /// </summary>
    public void OnBeginDrag(PointerEvent e) => board.OnTouchMoveBox(e);
    public void OnDrag(PointerEvent e) => board.OnTouchMoveBox(e);
    public void OnPointerUp(PointerEvent e) => board.OnTouchEndBox(e);
}
