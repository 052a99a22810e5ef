namespace Flingfolk.Engine.Audio;

/// <summary>How a clip's samples are made.</summary>
public enum SoundRecipe
{
    Click,
    Whoosh,
    Thud,
    Blast,
    Chime,
    Fanfare,
    Sad,
}
