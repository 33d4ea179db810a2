namespace Quillet.Platform;

/// <summary>Vector icons drawn from primitives (no picture files).</summary>
public enum Icon
{
    None,
    Diamond, Heart, Star, Hammer, Bomb, Trash, Undo, Gear, Pause, Play, Home, Restart, Video, Close, Check,
    Lock, Calendar, Trophy, Tasks, Shop, Palette, Finger, ArrowLeft, ArrowRight, ArrowUp, ArrowDown, Sound, SoundOff,
    Music, MusicOff, Gift, Crown, Coin, Plus, Minus, Lightbulb, Grid, Hexagon, Question, Globe,
}
