namespace Quillet.Shell;

/// <summary>Shell sound effects, by clip index.</summary>
public enum AudioEffectType
{
    Achive = 0, Button = 1, Clear1 = 2, Clear2 = 3, Click = 4, Coin = 5, ItemBomb = 6, ItemHammer = 7,
    ItemStar = 8, ItemTips = 9, LevelUp = 10, NewNum = 11, Popup = 12, Star = 13, Task = 14, Victory = 15,
}

/// <summary>Hex game sounds, by clip index.</summary>
public enum VornSoundeType
{
    Boom = 0, BoomAppear = 1, Coin = 2, Drop = 3, Flip = 4, Hammer = 5, Merge9 = 6, Merge12 = 7, Trash = 8,
}
