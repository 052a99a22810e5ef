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

    /// <summary>A body landing: a dull low knock with a short scuff of noise.</summary>
    Impact,

    /// <summary>Something dropping into a hole: a bubbly plop rising in pitch.</summary>
    Plop,

    /// <summary>A small crowd cheering: many voices' vowels over a hiss of applause.</summary>
    Cheer,

    /// <summary>A few bars of music that loop without a seam.</summary>
    Tune,
}
