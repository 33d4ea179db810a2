/*
 * Builds the object trees that the merge grid's screens are made of and registers each builder
 * under a key, so that the model and the views can instantiate them by name. Every builder follows
 * the same path: make the root, add the child pictures and labels, add the component that drives
 * them and store the parts in its fields. BuildBoard is the largest and also connects the prop
 * buttons to G001. BuildBlock serves the new-number card too, and BuildFinger is called directly
 * by the board and by the lesson page instead of being registered.
 */
using System.Numerics;
using Quillet.Games.Common;
using Quillet.Platform;
using Quillet.Shell.UI;

namespace Quillet.Games.MergeGrid;

/// <summary>Builds game 001's view templates: the board, the block and blood views, the tip and result panels, the burst.</summary>
public sealed class G001Prefabs : IPrefabSource
{
    /// <summary>
    /// Keys shared by Register and the code that instantiates: M001.CreateBlock asks for Block,
    /// G00105.Create for Blood, and G001FinishGame passes on Result and Block.
    /// </summary>
    public const string Board = "Prefabs/G001";
    public const string Block = "Prefabs/G00101";
    public const string Result = "Prefabs/G00102";
    public const string NewNumber = "Prefabs/G00104";
    public const string Blood = "Prefabs/G00105";
    public const string PropTip = "Prefabs/G00106";
    public const string Burst = "Prefabs/effect/eff_comp";

    // the board's layout, in the board root's space (the game area below the home scene's top strip)
    public static readonly Vector2 ScoreCentre = new(0, 428);
    public static readonly Vector2 GuideHintCentre = new(0, 348);
    /// <summary>
    /// The bands are stacked closely, so moving one means checking its neighbours. The 630 high
    /// board back spans -305 to 325, the 140 high tray -470 to -330, and the 130 high prop row -602
    /// to -472, only 2 below the tray.
    /// </summary>
    public static readonly Vector2 BoardCentre = new(0, 10);
    public static readonly Vector2 BloodCentre = new(0, -400);
    public static readonly Vector2 PropsCentre = new(0, -537);

    /// <summary>How far past the board's sides and bottom its clip reaches, so the blocks' shadows stay whole.</summary>
    public const float BoardClipMargin = 16f;

    // the guide's hand: its size and turn, where it sits in the finger object, and its tip in its own space
    public const float FingerSize = 110f;
    public const float FingerTurn = 28f;
    /// <summary>
    /// Shifts and turn apply to the hand inside the finger object, not to the object itself. A
    /// point such as FingerTip, given in the hand's own space, must therefore be turned by
    /// FingerTurn and moved by this offset before it is compared with the object's position.
    /// </summary>
    public static readonly Vector2 FingerHandOffset = new(-48, 8);
    /// <summary>The tip of the pointing finger in the hand picture's own space (the top of its raised finger).</summary>
    public static readonly Vector2 FingerTip = new(-0.02f * FingerSize, 0.39f * FingerSize);

    /// <summary>
    /// Passes the builder methods themselves and builds nothing here. A new template needs both a
    /// key above and a line here, or instantiating it by that key finds no builder.
    /// </summary>
    public void Register(Resources resources)
    {
        resources.RegisterPrefab(Board, BuildBoard);
        resources.RegisterPrefab(Block, BuildBlock);
        resources.RegisterPrefab(Blood, BuildBlood);
        resources.RegisterPrefab(NewNumber, BuildNewNumber);
        resources.RegisterPrefab(PropTip, BuildPropTip);
        resources.RegisterPrefab(Result, BuildResult);
        resources.RegisterPrefab(Burst, BuildBurst);
    }

    /// <summary>
    /// Gives a label its text by id through a language component, which is why the labels passed in
    /// are created with an empty string.
    /// </summary>
    private static void Translate(Label label, string id)
    {
        var lc = label.Owner.AddComponent<LanguageComponent>();
        lc.SetText(id);
    }

    /// <summary>
    /// The guide finger of the board and of the lesson: an object that stands at the block pointed at plus the
    /// guide's finger offset, with the hand inside it placed so that its tip comes to rest on the lower right of that
    /// block, clear of its number.
    /// </summary>
    public static SceneObject BuildFinger(SceneObject parent)
    {
        var finger = Ui.Node(parent, "img_finger", Vector2.Zero, new Vector2(FingerSize, FingerSize));
        var hand = Ui.IconImage(finger, "img_hand", Icon.Finger, FingerHandOffset, FingerSize, Color.White);
        // Only the hand is turned. The finger object stays upright, so code that moves it can work
        // with plain board offsets.
        hand.Owner.LocalRotation = FingerTurn;
        return finger;
    }

    // ------------------------------------------------------------ block view

    public static SceneObject BuildBlock(SceneObject? parent)
    {
        // Colour and text start as those of a 1, so the template is consistent before Init.
        // M001.CreateBlock calls Init on new and reused views alike, so nothing set here should be
        // expected to carry a cell's number.
        var img = Ui.Panel(parent, "G00101", Vector2.Zero, new Vector2(110, 110), Theme.NumberPalette[1], 26, 12);
        img.ShadowOffset = new Vector2(0, -6);
        img.ShadowColor = new Color(0, 0, 0, 0.3f);
        var root = img.Owner;
        var shine = Ui.Panel(root, "img_shine", new Vector2(0, 30), new Vector2(90, 34), Color.White.WithAlpha(0.16f), 17);
        shine.RaycastTarget = false;
        var over = Ui.Node(root, "img_over", Vector2.Zero, new Vector2(110, 110)).AddComponent<BlockOverlay>();
        // The overlay takes the block's own image as its source and starts hidden.
        over.Source = img;
        over.Owner.SetActive(false);
        var num = Ui.Text(root, "txt_num", "1", 54, Color.White, new Vector2(0, -2), new Vector2(98, 80));
        num.OutlineWidth = 3;
        Ui.Legible(num, Theme.NumberPalette[1]);
        var btn = root.AddComponent<Button>();
        btn.PlaysClickSound = false;
        btn.PressedScale = 0.95f;
        var view = root.AddComponent<G00101>();
        // These references must be set in the template: M001.RecoverBlock uses btn_block without a
        // null check when it strips the listeners from a view going back to the pool.
        view.img_block = img;
        view.txt_num = num;
        view.img_over = over;
        view.btn_block = btn;
        return root;
    }

    // ------------------------------------------------------------ blood view

    public static SceneObject BuildBlood(SceneObject? parent)
    {
        // White is only a starting fill. G00105.SetNum replaces it with the value's palette colour
        // but keeps the image's alpha, so the fill has to start opaque.
        var img = Ui.Panel(parent, "G00105", Vector2.Zero, new Vector2(120, 120), Color.White, 0, 14);
        img.Shape = ShapeKind.Ellipse;
        img.ShadowColor = new Color(0, 0, 0, 0.3f);
        var root = img.Owner;
        // an image with no fill draws nothing, outline included: keep a trace of fill
        var rim = Ui.Circle(root, "img_rim", Vector2.Zero, 120, Color.White.WithAlpha(0.02f));
        rim.OutlineWidth = 5;
        rim.OutlineColor = Color.White.WithAlpha(0.75f);
        // Rim and shine lie over the disc, so they let the pointer through; the press has to land
        // on the root's image, beside the G00105 component that handles it.
        rim.RaycastTarget = false;
        var shine = Ui.Circle(root, "img_shine", new Vector2(-22, 26), 34, Color.White.WithAlpha(0.35f));
        shine.RaycastTarget = false;
        var num = Ui.Text(root, "txt_num", "+1", 52, Color.White, new Vector2(0, -2), new Vector2(104, 80));
        num.OutlineWidth = 3;
        num.OutlineColor = new Color(0, 0, 0, 0.3f);
        var view = root.AddComponent<G00105>();
        view.img_block = img;
        view.txt_num = num;
        return root;
    }

    // ------------------------------------------------------------ score pop-up

    public static SceneObject BuildScorePopup(SceneObject parent) => BoardViews.ScorePopup(parent);

    // ------------------------------------------------------------ particle burst

    public static SceneObject BuildBurst(SceneObject? parent)
    {
        var root = Ui.Node(parent, "eff_comp", Vector2.Zero, new Vector2(10, 10));
        var child = Ui.Node(root, "child", Vector2.Zero, new Vector2(10, 10));
        // The burst component sits on the child, not on the root, so code holding an instance must
        // look for it below the root.
        var burst = child.AddComponent<ParticleBurst>();
        for (int i = 0; i < 16; i++)
        {
            // Sizes and shapes follow the index: 0, 4, 8 and 12 are large rounded squares, the
            // other even ones small rounded squares, and the odd ones small discs. That makes 4
            // large squares, 4 small squares and 8 discs.
            float size = i % 4 == 0 ? 30 : 22;
            var p = Ui.Panel(child, "p" + i, Vector2.Zero, new Vector2(size, size), Color.White, i % 2 == 0 ? 5 : 0);
            if (i % 2 == 1) p.Shape = ShapeKind.Ellipse;
            p.RaycastTarget = false;
            p.Owner.SetActive(false);
            burst.particles.Add(p);
        }
        return root;
    }

    // ------------------------------------------------------------ new best number

    public static SceneObject BuildNewNumber(SceneObject? parent)
    {
        var (card, block) = BoardViews.NewNumberCard(parent, "G00104", BoardCentre, "TXT_NO_61003", BuildBlock, 1.45f);
        var view = block.GetComponent<G00101>()!;
        // The block is a real block view but only on show here: its button is off and its image
        // lets the pointer through, so it cannot be tapped like one on the board.
        view.btn_block.Interactable = false;
        view.img_block.RaycastTarget = false;
        return card;
    }

    // ------------------------------------------------------------ prop tip dialog

    public static SceneObject BuildPropTip(SceneObject? parent)
    {
        var card = Ui.Card(parent!, "G00106", Vector2.Zero, new Vector2(580, 600));
        var root = card.Owner;
        var title = Ui.Text(root, "txt_title", "", Theme.TitleSize, Theme.TextDark, new Vector2(0, 230), new Vector2(440, 80));
        Translate(title, "TXT_NO_61008");
        var halo = Ui.Circle(root, "img_halo", new Vector2(0, 90), 170, Color.Hex("#FFE7A8"));
        halo.RaycastTarget = false;
        Ui.IconImage(root, "img_bomb", Icon.Bomb, new Vector2(0, 90), 120, Color.Hex("#3B3355"));
        var text = Ui.Text(root, "txt_tip", "", Theme.BodySize, Theme.TextMuted, new Vector2(0, -60), new Vector2(480, 110));
        text.Wrap = true;
        Translate(text, "TXT_NO_61009");
        var video = Ui.ButtonId(root, "btn_video", new Vector2(0, -200), new Vector2(400, 104), ButtonStyle.Video, "TXT_NO_61010", Icon.Video);
        var close = Ui.IconButton(root, "btn_close", new Vector2(250, 260), 76, Icon.Close, ButtonStyle.Neutral);
        var tip = root.AddComponent<G00106>();
        tip.btn_video = video;
        // This is the button's own background image, the one G00106.RefreshAdStatus hands to the
        // grey look, not the small video icon on it.
        tip.img_video = video.Owner.GetComponent<Image>()!;
        tip.btn_close = close;
        // Bind reads btn_video and btn_close, so it must come after they are set. The actions
        // themselves arrive later through Init, and until then a click only closes the dialog.
        tip.Bind();
        return root;
    }

    // ------------------------------------------------------------ result panel

    // the shared result panel, as every game's
    public static SceneObject BuildResult(SceneObject? parent) =>
        ResultPanel.Build<G00102>(parent, "G00102", "TXT_NO_61004", "TXT_NO_40050", "TXT_NO_61005", "TXT_NO_61007", "TXT_NO_61006");

    // ------------------------------------------------------------ the board

    public static SceneObject BuildBoard(SceneObject? parent)
    {
        // Read once while building, so the board gets the colours of the skin in force at this
        // moment.
        var skin = Theme.Skin;
        var root = Ui.Node(parent, "G001", Vector2.Zero, Engine.DesignSize);

        // score
        // the shared score card, as on every board
        var rolling = BoardViews.RollingScore(root, "img_score", ScoreCentre, new Vector2(300, 112), "TXT_NO_40050");

        // board back and cell wells
        var back = Ui.Panel(root, "img_back", BoardCentre, new Vector2(630, 630), skin.BoardBack, 44, 34, skin.BoardBack.Darker(0.15f));
        back.RaycastTarget = false;
        for (int i = 0; i < M001.MAP_ROW * M001.MAP_COL; i++)
        {
            // Wells are placed in the space of the board back, whose centre is BoardCentre. The
            // block layer below has the same centre, so one CellPosition result fits both.
            var well = Ui.Panel(back.Owner, "cell" + i, G001.CellPosition(i), new Vector2(112, 112), skin.BoardCell, 26);
            well.RaycastTarget = false;
        }
        // blocks falling in from above and the score popups show only inside the board: the clip's top is the cells'
        // top, so a refill comes in under the frame; the other sides leave room for the blocks' shadows
        var boardSize = new Vector2(M001.MAP_COL * G001.CellSize, M001.MAP_ROW * G001.CellSize);
        // The clip is 16 taller than the cells and its centre is 8 lower. Its top is thus at half
        // the height + 8 - 8, exactly the cells' top, while its bottom reaches 16 below them.
        // Changing the size without the shift would uncover blocks waiting above the board.
        var clip = Ui.Node(root, "img_clip", BoardCentre - new Vector2(0, BoardClipMargin / 2),
            boardSize + new Vector2(2 * BoardClipMargin, BoardClipMargin));
        clip.AddComponent<RectMask>();
        // Undoes the clip's downward shift of 8, so the block and popup layers are centred on
        // BoardCentre again and line up with the wells.
        var inClip = new Vector2(0, BoardClipMargin / 2);
        var board = Ui.Node(clip, "img_board", inClip, boardSize);
        var popups = Ui.Node(clip, "img_popups", inClip, boardSize);
        // A layer outside the clip, so the heart is not cut at the board's edge, yet with the
        // board's centre and size so that cell positions hold here too.
        var heartLayer = Ui.Node(root, "heart_layer", BoardCentre, board.Size);
        var heart = Ui.Node(heartLayer, "img_heart", Vector2.Zero, new Vector2(120, 120));
        // Glow and icon sit up and to the right of the heart object's centre. With the object on a
        // cell's centre, the glow spans 9 to 67 on both axes and juts past the well's corner at
        // 56, leaving the number readable.
        var heartGlow = Ui.Circle(heart, "img_glow", new Vector2(38, 38), 58, Color.White.WithAlpha(0.9f));
        heartGlow.RaycastTarget = false;
        heartGlow.ShadowSoftness = 10;
        Ui.IconImage(heart, "img_icon", Icon.Heart, new Vector2(38, 37), 46, Theme.HeartRed);
        heart.SetActive(false);

        // blood tray
        var tray = Ui.Panel(root, "img_tray", BloodCentre, new Vector2(640, 140), skin.Bar.WithAlpha(0.75f), 48, 24);
        tray.RaycastTarget = false;
        var divider = Ui.Panel(tray.Owner, "img_divider", new Vector2(-137, 0), new Vector2(4, 90), Color.White.WithAlpha(0.18f), 2);
        divider.RaycastTarget = false;
        var blood = Ui.Node(root, "img_blood", BloodCentre, new Vector2(640, 140));
        var slots = BloodTray.BuildSlots(blood);

        // props
        var pros = Ui.Node(root, "img_pros", PropsCentre, new Vector2(640, 130));
        Image? bombImage = null;
        var propIcons = new[] { Icon.Bomb, Icon.Hammer, Icon.Star };
        var propColours = new[] { Color.Hex("#3B3355"), Color.Hex("#8A5A3C"), Theme.Gold };
        // Added before the loop because the loop fills its bombImages and the button handlers call
        // it. Its other parts are handed over at the end.
        var boardComp = root.AddComponent<G001>();
        for (int i = 0; i < 3; i++)
        {
            // Prop ids run from 1 to 3, as in M001.CurPropId. The copy also matters for the click
            // handler below: a handler capturing i would see 3 for all the buttons, since the loop
            // shares one i, while type is new in each pass.
            int type = i + 1;
            var item = Ui.Panel(pros, "item" + type, new Vector2(-210 + i * 210, 0), new Vector2(184, 112), Theme.Card, 32, 20, Color.Hex("#ECE6F5"));
            if (i == 0) bombImage = item;
            // The selection mark is 8 larger than the item on each side, so its gold rim shows
            // around the card. It starts hidden.
            var mark = Ui.Panel(item.Owner, "img01", Vector2.Zero, new Vector2(200, 128), Theme.Gold.WithAlpha(0.16f), 38);
            mark.OutlineWidth = 6;
            mark.OutlineColor = Theme.Gold;
            mark.RaycastTarget = false;
            var check = Ui.Circle(mark.Owner, "img_check", new Vector2(84, 52), 40, Theme.Success);
            check.RaycastTarget = false;
            Ui.IconImage(check.Owner, "img_icon", Icon.Check, Vector2.Zero, 26, Color.White);
            mark.Owner.SetActive(false);
            var icon = Ui.IconImage(item.Owner, "img_icon", propIcons[i], new Vector2(-34, 4), 74, propColours[i]);
            // The bomb's tag carries a video icon instead of a diamond price. Its pictures are
            // collected in bombImages so that the board can change them together.
            if (type == 1)
            {
                var tag = Ui.Panel(item.Owner, "img_price", new Vector2(46, -2), new Vector2(74, 50), Color.Hex("#C08CFF"), 25, 0, Color.Hex("#8A55E6"));
                tag.RaycastTarget = false;
                var video = Ui.IconImage(tag.Owner, "img_video", Icon.Video, Vector2.Zero, 32, Color.White);
                boardComp.bombImages.AddRange(new[] { icon, tag, video });
            }
            else
            {
                // The same table entry that M001.GetPropEffectBlockList charges, where it is
                // indexed by prop id minus 1. The hammer, id 2, has i = 1 in both places, so the
                // tag and the charge agree.
                int price = Constant.COMMON_CONFIG_PROP[i];
                var tag = Ui.Panel(item.Owner, "img_price", new Vector2(46, -2), new Vector2(74, 50), Theme.CardInset, 25);
                tag.RaycastTarget = false;
                Ui.IconImage(tag.Owner, "img_diamond", Icon.Diamond, new Vector2(-16, 0), 28, Theme.DiamondBlue);
                Ui.Text(tag.Owner, "txt_price", price.ToString(System.Globalization.CultureInfo.InvariantCulture), Theme.CaptionSize,
                    Theme.TextDark, new Vector2(16, 0), new Vector2(30, 40));
                PriceLook.Attach(item, price);
            }
            var btn = item.Owner.AddComponent<Button>();
            btn.OnClick.AddListener(() => boardComp.OnClickProp(type));

        }

        // combo banner
        var (combo, comboLabel) = BoardViews.ComboBanner(root, BoardCentre + new Vector2(0, 40), "TXT_NO_61002");

        // falling prop pictures
        var propImages = new Image[3];
        var sizes = new[] { 130f, 150f, 130f };
        for (int i = 0; i < 3; i++)
        {
            // The pictures hang from the root, outside the clip, so they are not cut at the
            // board's edge. Their order matches the prop ids: entry 0 is the bomb, 1 the hammer
            // and 2 the star.
            var pic = Ui.IconImage(root, "img_prop" + (i + 1), propIcons[i], Vector2.Zero, sizes[i], propColours[i]);
            pic.Owner.SetActive(false);
            propImages[i] = pic;
        }

        // explosions
        var effects = Ui.Node(root, "effects", Vector2.Zero, Vector2.One);
        effects.AddComponent<ParticlesControl>();

        // first-drop guide
        var mask = Ui.Dimmer(root, "img_mask");
        var hint = Ui.Text(mask.Owner, "txt_guide", "", Theme.BodySize, Color.White, GuideHintCentre, new Vector2(620, 56));
        hint.OutlineWidth = 2;
        Translate(hint, "TXT_NO_61011");
        // Hint and finger are children of the mask, so switching the mask on or off shows or hides
        // the whole guide at once.
        var finger = BuildFinger(mask.Owner);
        mask.Owner.SetActive(false);

        // Hands the finished parts to the board component. A part added to the tree but not stored
        // here has to be found by name at run time.
        boardComp.img_board = board;
        boardComp.img_popups = popups;
        boardComp.img_blood = blood;
        boardComp.bloodSlots = slots;
        boardComp.img_pros = pros;
        boardComp.img_heart = heart;
        boardComp.obj_combo = combo;
        boardComp.txt_combo = comboLabel;
        boardComp.img_mask = mask.Owner;
        boardComp.img_finger = finger;
        boardComp.txt_score = rolling;
        boardComp.img_props = propImages;
        // Never null here, because the first pass of the prop loop sets it.
        boardComp.img_bombBtn = bombImage!;
        return root;
    }
}
