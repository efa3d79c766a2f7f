/*
 * Checks how subjects built on AObservable and AObservable<int> notify their observers: in list
 * order, once per entry, with changes made during a round held back until the next. The nested
 * Recorder writes its name, and the value if there is one, to the shared _calls list, whose order
 * is what most tests compare. ComponentObserver stands in for an observer that the engine can
 * destroy while a subject still lists it.
 */
using Dravolt.Tools;
using Engine;
using ValueObserver = Dravolt.Tools.IObserver<int>;

namespace Game.Tests.Foundation.Observers;

public sealed class ObservableTests
{
    /// <summary>
    /// One list for all recorders makes the order between observers visible. xUnit creates a new
    /// instance of the class per test, so it starts empty.
    /// </summary>
    private readonly List<string> _calls = [];

    [Fact]
    public void ObserversAreToldInListOrderOncePerEntryAndRemovalTakesTheFirstEntry()
    {
        var subject = new Subject();
        var a = new Recorder("a", _calls);
        var b = new Recorder("b", _calls);
        subject.AddObserver(a);
        subject.AddObserver(b);
        subject.AddObserver(a);
        // A null observer is accepted without an exception and adds no call to the round.
        subject.AddObserver(null);

        subject.UpdateObservers();
        var firstRound = _calls.ToArray();
        _calls.Clear();
        subject.RemoveObserver(a);
        // Removing an observer that is not in the list must leave the others alone. With the first
        // entry of a gone, the list a, b, a becomes b, a; removing the last entry would have given
        // a, b.
        subject.RemoveObserver(new Recorder("never added", _calls));
        subject.UpdateObservers();

        Assert.Equal(["a", "b", "a"], firstRound);
        Assert.Equal(["b", "a"], _calls);
    }

    [Fact]
    public void AValueSubjectHandsItsValueToEveryObserverInOrder()
    {
        var subject = new ValueSubject();
        subject.AddObserver(new Recorder("a", _calls));
        subject.AddObserver(new Recorder("b", _calls));
        subject.AddObserver(new Recorder("a", _calls));

        subject.UpdateObservers(7);

        Assert.Equal(["a 7", "b 7", "a 7"], _calls);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ChangingTheListWhileNotifyingCountsFromTheNextNotification(bool add)
    {
        var subject = new Subject();
        var late = new Recorder("late", _calls);
        // The changer edits the list from inside its own notification, which is the situation
        // under test.
        var changer = new Recorder("changer", _calls)
        {
            OnUpdate = () =>
            {
                if (add)
                {
                    subject.AddObserver(late);
                }
                else
                {
                    subject.RemoveObserver(late);
                }
            },
        };
        // The changer sits before late, so late is still waiting for its turn when it is added
        // again or removed. Both cases must still tell it exactly once in this round.
        subject.AddObserver(new Recorder("first", _calls));
        subject.AddObserver(changer);
        subject.AddObserver(late);

        subject.UpdateObservers();
        var during = _calls.ToArray();
        _calls.Clear();
        // Without this the second round would change the list again.
        changer.OnUpdate = null;
        subject.UpdateObservers();

        Assert.Equal(["first", "changer", "late"], during);
        // Adding puts a second entry of late at the end, so it is told twice; removing takes its
        // single entry away.
        Assert.Equal(add ? ["first", "changer", "late", "late"] : ["first", "changer"], _calls);
    }

    [Fact]
    public void ADestroyedComponentObserverIsSkipped()
    {
        using var host = new FoundationHost();
        var subject = new ValueSubject();
        var gone = new GameObject("Gone").AddComponent<ComponentObserver>();
        var kept = new GameObject("Kept").AddComponent<ComponentObserver>();
        subject.AddObserver(gone);
        subject.AddObserver(kept);

        // The subject is not told of the destruction and still lists the observer, so the skipping
        // has to happen during UpdateObservers.
        EngineObject.DestroyImmediate(gone.GameObject);
        subject.UpdateObservers(3);

        Assert.Empty(gone.Values);
        Assert.Equal([3], kept.Values);
    }

    private sealed class Subject : AObservable;

    private sealed class ValueSubject : AObservable<int>;

    /// <summary>
    /// Implements both observer interfaces so that one class serves both kinds of subject. OnUpdate
    /// runs after the name is written, and only for the call without a value.
    /// </summary>
    private sealed class Recorder(string name, List<string> calls) : IObserver, ValueObserver
    {
        public Action? OnUpdate { get; set; }

        public void UpdateView()
        {
            calls.Add(name);
            OnUpdate?.Invoke();
        }

        public void UpdateView(int value) => calls.Add($"{name} {value}");
    }

    private sealed class ComponentObserver : Component, ValueObserver
    {
        [NotCloned]
        public List<int> Values { get; } = [];

        public void UpdateView(int value) => Values.Add(value);
    }
}
