using Vantrel.Engine.Scene;

namespace Vantrel.Engine.Animation;

/// <summary>
/// Named animation states played by name, a playback speed and float parameters by integer id. The
/// desktop host turns the state, the cross-fade and the parameters into poses of the figure. State time
/// advances in the update phase by game time times <see cref="Speed"/>.
/// </summary>
public sealed class Animator : Component
{
    [Serialized]
    private List<string> states = new();

    [Serialized]
    private string defaultState = "";

    [Serialized]
    private float speed = 1f;

    private readonly Dictionary<int, float> floats = new();
    private string currentState = "";
    private bool begun;

    /// <summary>The states this animator knows; when empty, any name can be played.</summary>
    public List<string> States
    {
        get => states;
        set => states = value ?? new List<string>();
    }

    /// <summary>The state played when the animator starts, unless something was played before.</summary>
    public string DefaultState
    {
        get => defaultState;
        set => defaultState = value ?? "";
    }

    /// <summary>Playback speed; 1 is normal, 0 holds the pose.</summary>
    public float Speed
    {
        get => speed;
        set => speed = value;
    }

    public string CurrentState
    {
        get
        {
            EnsureBegun();
            return currentState;
        }
    }

    public int CurrentStateHash => StringToHash(CurrentState);

    /// <summary>The state being faded out, or "" when no cross-fade is running.</summary>
    public string PreviousState { get; private set; } = "";

    /// <summary>Seconds spent in the current state, scaled by <see cref="Speed"/>.</summary>
    public float StateTime { get; private set; }

    /// <summary>Seconds spent in the state being faded out.</summary>
    public float PreviousStateTime { get; private set; }

    /// <summary>Length of the running cross-fade in seconds; 0 when none.</summary>
    public float TransitionDuration { get; private set; }

    /// <summary>Weight of the current state, from 0 at the start of a cross-fade to 1 when it is done.</summary>
    public float TransitionWeight { get; private set; } = 1f;

    public bool IsInTransition => TransitionWeight < 1f;

    /// <summary>Every float parameter set so far, by id.</summary>
    public IReadOnlyDictionary<int, float> Floats => floats;

    /// <summary>The integer id of a state or parameter name (32-bit FNV-1a of its UTF-16 code units).</summary>
    public static int StringToHash(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        unchecked
        {
            var hash = 2166136261u;
            foreach (var c in name)
            {
                hash = (hash ^ c) * 16777619u;
            }

            return (int)hash;
        }
    }

    public bool HasState(string state) => states.Count == 0 || states.Contains(state, StringComparer.Ordinal);

    /// <summary>Switches to the state at once. Playing the current state leaves it running.</summary>
    public void Play(string state)
    {
        if (!Accept(state, nameof(Play)))
        {
            return;
        }

        begun = true;
        if (string.Equals(state, currentState, StringComparison.Ordinal) && !IsInTransition)
        {
            return;
        }

        currentState = state;
        StateTime = 0f;
        PreviousState = "";
        PreviousStateTime = 0f;
        TransitionDuration = 0f;
        TransitionWeight = 1f;
    }

    /// <summary>Fades from the current state to another over this many seconds (scaled by <see cref="Speed"/>).</summary>
    public void CrossFade(string state, float duration)
    {
        if (!Accept(state, nameof(CrossFade)))
        {
            return;
        }

        EnsureBegun();
        if (duration <= 0f || currentState.Length == 0)
        {
            Play(state);
            return;
        }

        if (string.Equals(state, currentState, StringComparison.Ordinal))
        {
            return;
        }

        PreviousState = currentState;
        PreviousStateTime = StateTime;
        currentState = state;
        StateTime = 0f;
        TransitionDuration = duration;
        TransitionWeight = 0f;
    }

    public void SetFloat(int id, float value) => floats[id] = value;

    public void SetFloat(string name, float value) => floats[StringToHash(name)] = value;

    /// <summary>The parameter's value, or 0 when it was never set.</summary>
    public float GetFloat(int id) => floats.TryGetValue(id, out var v) ? v : 0f;

    public float GetFloat(string name) => GetFloat(StringToHash(name));

    protected internal override void OnUpdate() => Advance(World.Clock.DeltaTime);

    internal void Advance(float gameDelta)
    {
        EnsureBegun();
        var step = gameDelta * speed;
        StateTime += step;
        if (!IsInTransition)
        {
            return;
        }

        PreviousStateTime += step;
        TransitionWeight = Math.Clamp(TransitionWeight + step / TransitionDuration, 0f, 1f);
        if (TransitionWeight >= 1f)
        {
            PreviousState = "";
            PreviousStateTime = 0f;
            TransitionDuration = 0f;
        }
    }

    private void EnsureBegun()
    {
        if (!begun)
        {
            begun = true;
            currentState = defaultState;
        }
    }

    private bool Accept(string state, string operation)
    {
        ArgumentNullException.ThrowIfNull(state);
        if (HasState(state))
        {
            return true;
        }

        World.Log.Warning($"Animator.{operation}: no state named \"{state}\" on '{SceneObject.Path}'.", this);
        return false;
    }
}
