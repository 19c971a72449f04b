/*
 * Passes each engine event on to several observers through the single slot the engine offers.
 * Attach decides how the slot is filled: a lone observer sits in it directly, and a group takes
 * its place once a second one arrives. From then on the engine calls the group, which repeats the
 * call to its members in list order.
 */
using LittleBaker.Platform.Scene;
using LittleBaker.Platform.Services;

namespace LittleBaker.Platform.Scripting;

/// <summary>Lets several listeners share the engine's one observer slot (the event log and a
/// script runner, say), each told in the order it was added.</summary>
public sealed class ObserverGroup : IEngineObserver
{
    private readonly List<IEngineObserver> members = new();

    public IReadOnlyList<IEngineObserver> Members => members;

    /// <summary>Adds <paramref name="observer"/> beside whatever already listens to the engine.</summary>
    public static void Attach(Engine engine, IEngineObserver observer)
    {
        // Must not run from inside a notification to a group: adding to the list while a foreach
        // walks it makes that loop throw.
        switch (engine.Observer)
        {
            case null:
                engine.Observer = observer;
                break;
            case ObserverGroup g:
                g.members.Add(observer);
                break;
            // The observer already in the slot goes in first, so it is still told before the
            // newcomer.
            case var other:
                var group = new ObserverGroup();
                group.members.Add(other);
                group.members.Add(observer);
                engine.Observer = group;
                break;
        }
    }

    public void ScreenLoaded(int index)
    {
        foreach (var m in members) m.ScreenLoaded(index);
    }

    /// <summary>
    /// Log lines alone are filtered: a member whose HearsLog is false is skipped.
    /// </summary>
    public void Logged(string line)
    {
        foreach (var m in members)
            if (m.HearsLog) m.Logged(line);
    }

    /// <summary>
    /// True as soon as one member wants log lines, so one that does not cannot silence the others.
    /// </summary>
    public bool HearsLog
    {
        get
        {
            foreach (var m in members)
                if (m.HearsLog) return true;
            return false;
        }
    }

    public void Sound(SceneObject owner, SoundAction action, float volume)
    {
        foreach (var m in members) m.Sound(owner, action, volume);
    }

    public void TextChanged(SceneObject owner, string value)
    {
        foreach (var m in members) m.TextChanged(owner, value);
    }

    public void Advert(string call)
    {
        foreach (var m in members) m.Advert(call);
    }

    public void Link(string url)
    {
        foreach (var m in members) m.Link(url);
    }

    public void Quit()
    {
        foreach (var m in members) m.Quit();
    }

    public void Error(string text)
    {
        foreach (var m in members) m.Error(text);
    }

    public void Voice(string line)
    {
        foreach (var m in members) m.Voice(line);
    }
}
