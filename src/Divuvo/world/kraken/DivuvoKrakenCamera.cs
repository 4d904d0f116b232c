using System.Numerics;
using Divuvo.Engine.Graphics;

namespace Divuvo.World.Kraken;

/// <summary>What the kraken hands the camera: the subject it frames while a shot holds the camera (fitted at once
/// while it asks for a snap), and the body's drawn box that the ship's frame stretches down to.</summary>
internal sealed class DivuvoKrakenCamera
{
    private Bounds _subject;
    private Bounds _body;
    private bool _letGoNext;

    public bool Taken { get; private set; }

    public bool Snap { get; private set; }

    public Bounds Subject => _subject;

    public bool BodyKnown { get; private set; }

    public Bounds Body => _body;

    /// <summary>Frames a subject centred on <paramref name="centre"/>, <paramref name="halfHeight"/> high each way at
    /// the view's aspect, and fits it at the next refocus.</summary>
    public void Take(Vector2 centre, float halfHeight, float aspect)
    {
        float a = aspect > 0.1f ? aspect : 2f;
        _subject = new Bounds(new Vector3(centre, 0f), new Vector3(a * halfHeight / 1.2f, halfHeight / 1.2f, 0.5f));
        Taken = true;
        Snap = true;
        _letGoNext = false;
    }

    /// <summary>The world recentred: the framed subject moves with it.</summary>
    public void Rebase(float offset) => _subject = _subject with { Center = _subject.Center + new Vector3(offset, 0f, 0f) };

    /// <summary>The subject is fitted once more, then the camera is free.</summary>
    public void LetGoAfterOneFrame() => _letGoNext = true;

    /// <summary>The camera framed the subject: the next one snaps while <paramref name="keepSnapping"/>.</summary>
    public void Used(bool keepSnapping)
    {
        Snap = keepSnapping;
        if (_letGoNext)
        {
            _letGoNext = false;
            Taken = false;
        }
    }

    public void Release()
    {
        Taken = false;
        Snap = false;
        _letGoNext = false;
    }

    public void SetBody(bool known, Bounds body)
    {
        BodyKnown = known;
        _body = body;
    }

    public void Clear()
    {
        Release();
        BodyKnown = false;
    }
}
