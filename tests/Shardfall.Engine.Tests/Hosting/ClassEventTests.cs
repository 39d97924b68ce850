using Shardfall.Engine.Hosting;

namespace Shardfall.Engine.Tests.Core;

/// <summary>
/// A class-wide event behaves as the multicast delegate of a plain event did: handlers run in the order added,
/// a handler added or removed while the event is raised is heard from the next raising on, and removing takes
/// the last of equal handlers. Each case is played on a plain delegate and on the event, and the calls compared.
/// </summary>
[Collection("Shares the process")]
public class ClassEventTests
{
    /// <summary>Where the handlers live: a plain multicast delegate, or a class-wide event.</summary>
    private interface IHandlers
    {
        void Add(Action<int> h);
        void Remove(Action<int> h);
        void Raise(int x);
    }

    private sealed class Multicast : IHandlers
    {
        private Action<int>? _d;
        public void Add(Action<int> h) => _d += h;
        public void Remove(Action<int> h) => _d -= h;
        public void Raise(int x) => _d?.Invoke(x);
    }

    private sealed class OnEvent(ClassEvent<Action<int>> e) : IHandlers
    {
        public void Add(Action<int> h) => e.Add(h);
        public void Remove(Action<int> h) => e.Remove(h);
        public void Raise(int x) { foreach (var h in e.Handlers) h(x); }
    }

    /// <summary>A case sets up handlers a, b, c, d (which write their letter) and raises the event three times.</summary>
    public static TheoryData<string> Cases() => new()
    {
        "a removes itself",
        "a removes c, after it",
        "c removes a, before it",
        "b adds d",
        "b adds d then removes it",
        "b is added twice, the second removed by a",
        "a raises the event again once",
        "c removes every handler",
        "a removes a handler never added",
    };

    private static List<string> Play(string name, IHandlers on)
    {
        var calls = new List<string>();
        Action<int>? a = null, b = null, c = null;
        Action<int> d = x => calls.Add("d" + x);
        bool nested = false;
        a = x =>
        {
            calls.Add("a" + x);
            if (name == "a removes itself") on.Remove(a!);
            if (name == "a removes c, after it") on.Remove(c!);
            if (name == "b is added twice, the second removed by a" && x == 1) on.Remove(b!);
            if (name == "a removes a handler never added") on.Remove(d);
            if (name == "a raises the event again once" && !nested) { nested = true; on.Raise(x * 10); }
        };
        b = x =>
        {
            calls.Add("b" + x);
            if (name == "b adds d" && x == 1) on.Add(d);
            if (name == "b adds d then removes it" && x == 1) { on.Add(d); on.Remove(d); }
        };
        c = x =>
        {
            calls.Add("c" + x);
            if (name == "c removes a, before it") on.Remove(a!);
            if (name == "c removes every handler") { on.Remove(a!); on.Remove(b!); on.Remove(c!); }
        };
        on.Add(a);
        on.Add(b);
        if (name == "b is added twice, the second removed by a") on.Add(b);
        on.Add(c);
        for (int i = 1; i <= 3; i++) on.Raise(i);
        return calls;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void HandlersChangedWhileRaisingBehaveAsAMulticastDelegate(string name)
    {
        using var host = TestHost.Create();
        var expected = Play(name, new Multicast());
        var e = new ClassEvent<Action<int>>(typeof(ClassEventTests), "Test");
        var actual = Play(name, new OnEvent(e));
        Assert.Equal(string.Join(" ", expected), string.Join(" ", actual));
    }

    [Fact]
    public void RaisingAddingAndRemovingOnceWarmedAllocateNothing()
    {
        using var host = TestHost.Create();
        var e = new ClassEvent<Action<int>>(typeof(ClassEventTests), "Test");
        int heard = 0;
        Action<int>[] handlers = [x => heard += x, x => heard -= 1, x => heard += 2 * x];
        void Round()
        {
            foreach (var h in handlers) e.Add(h);
            foreach (var h in e.Handlers) h(1);
            // As components switched off do: each takes its handler away.
            for (int i = handlers.Length - 1; i >= 0; i--) e.Remove(handlers[i]);
            foreach (var h in handlers) e.Add(h);
            foreach (var h in handlers) e.Remove(h);
        }
        Round();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++) Round();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, bytes);
        Assert.True(e.Handlers.IsEmpty);
        Assert.Equal(22, heard);
    }
}
