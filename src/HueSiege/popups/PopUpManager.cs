using HueSiege.Platform.Scenes;

namespace HueSiege.Popups;

/// <summary>
/// Finds pop-ups by kind and keeps the opening queue of those that ask for it: queued pop-ups show
/// one at a time, in the order of their <see cref="PopUp.Open"/> calls. The front of the queue is
/// the one showing; closing it opens the next; a pop-up waiting in the queue keeps its place when
/// opened again, and leaves the queue without showing when it is closed before its turn.
/// </summary>
public sealed class PopUpManager : Component
{
    private bool _findPopUpsOnAwake;
    private List<PopUp> _popUps = new();
    private readonly LinkedList<PopUp> _openingQueue = new();

    private Func<PopUp, bool>? _onQueueRequest;
    private Action<PopUp>? _onQueueClose;

    public IReadOnlyList<PopUp> PopUps => _popUps;

    /// <summary>The queued pop-ups in order; the first is the one showing.</summary>
    public IReadOnlyCollection<PopUp> OpeningQueue => _openingQueue;

    /// <summary>Gives a manager built in code its pop-ups (or asks it to find them when it wakes), before it is attached.</summary>
    internal PopUpManager Configure(IEnumerable<PopUp>? popUps, bool findPopUpsOnAwake = false)
    {
        _popUps = popUps == null ? new() : new(popUps);
        _findPopUpsOnAwake = findPopUpsOnAwake;
        return this;
    }

    /// <summary>The first registered pop-up of that kind, or none.</summary>
    public PopUp? GetPopUp(PopUpEnum type)
    {
        for (int i = 0; i < _popUps.Count; i++)
        {
            if (_popUps[i].Key == type)
            {
                return _popUps[i];
            }
        }

        return null;
    }

    protected internal override void Awake()
    {
        if (_findPopUpsOnAwake)
        {
            _popUps.Clear();
            Engine.Scenes.FindComponents(_popUps, includeInactive: false);
        }

        _onQueueRequest = OnQueueRequest;
        _onQueueClose = OnQueueClose;
        for (int i = 0; i < _popUps.Count; i++)
        {
            _popUps[i].OpeningQueueAction += _onQueueRequest;
            _popUps[i].ClosingQueueAction += _onQueueClose;
        }
    }

    protected internal override void OnDestroy()
    {
        for (int i = 0; i < _popUps.Count; i++)
        {
            _popUps[i].OpeningQueueAction -= _onQueueRequest;
            _popUps[i].ClosingQueueAction -= _onQueueClose;
        }

        _openingQueue.Clear();
    }

    /// <summary>True when <paramref name="popUp"/> is at the front, so it shows now; false while others are ahead of it.</summary>
    private bool OnQueueRequest(PopUp popUp)
    {
        if (!_openingQueue.Contains(popUp))
        {
            _openingQueue.AddLast(popUp);
        }

        return _openingQueue.First!.Value == popUp;
    }

    private void OnQueueClose(PopUp popUp)
    {
        bool wasFront = _openingQueue.First?.Value == popUp;
        if (!_openingQueue.Remove(popUp) || !wasFront || _openingQueue.First is not { } next)
        {
            return;
        }

        next.Value.Open();
    }
}
