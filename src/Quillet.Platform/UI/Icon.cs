namespace Quillet.Platform;

/// <summary>
/// Vector icons drawn from primitives (no picture files): the generic ones every screen needs. A game adds its own
/// from <see cref="IconPainter.FirstGameIcon"/> up and registers how they are drawn (<see cref="IconPainter.Register"/>).
/// </summary>
public enum Icon
{
    None,
    Star, Undo, Gear, Pause, Play, Home, Restart, Video, Close, Check, Lock, ArrowLeft, ArrowRight, ArrowUp, ArrowDown,
    Sound, SoundOff, Music, MusicOff, Plus, Minus, Grid, Question, Globe,
}
