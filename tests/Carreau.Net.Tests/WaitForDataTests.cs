using Carreau.Net.Client;

namespace Carreau.Net.Tests;

/// <summary>A client without background threads that sleeps until its socket has data, as the load benchmark drives thousands.</summary>
[Trait("Category", "Online")]
public sealed class WaitForDataTests : LiveServerTest
{
    private static TestClient NewSleeper() => new(new ClientOptions { UseBackgroundThreads = false });

    [Fact]
    public async Task WaitingWakesForEveryStepOfAJoinAndForTheOtherPlayersEvents()
    {
        using var sleeper = NewSleeper();
        await Assert.ThrowsAsync<InvalidOperationException>(() => sleeper.Client.WaitForDataAsync().AsTask());

        sleeper.Connect(Server);
        await ServiceUntil(sleeper, () => sleeper.Has("connected"));
        sleeper.Client.CreateRoom(2);
        await ServiceUntil(sleeper, () => sleeper.Client.InRoom);
        B.Connect(Server);
        Wait.For(() => B.Has("connected"), B);
        B.Client.JoinRandomRoom();
        Wait.For(() => B.Client.InRoom, B);
        await ServiceUntil(sleeper, () => sleeper.Client.CurrentRoom!.PlayerCount == 2);

        for (int i = 0; i < 20; i++)
            Assert.True(B.Client.RaiseEvent(3, i));
        B.Client.Service();
        await ServiceUntil(sleeper, () => sleeper.Events.Count == 20);
        Assert.Equal(Enumerable.Range(0, 20), sleeper.Events.Select(e => e.Payload.AsInt()));
    }

    [Fact]
    public async Task AWaitEndsWhenTheClientIsClosed()
    {
        var sleeper = NewSleeper();
        sleeper.Connect(Server);
        await ServiceUntil(sleeper, () => sleeper.Has("connected"));
        var pending = Task.Run(async () =>
        {
            // Keep-alives may wake it first: wait again until the socket closes under it.
            while (true)
                await sleeper.Client.WaitForDataAsync();
        });
        sleeper.Dispose();
        var ended = await Task.WhenAny(pending, Task.Delay(Wait.Timeout));
        Assert.True(ended == pending, "the wait still hangs after the client was closed");
        Assert.True(pending.IsFaulted, $"the wait ended as {pending.Status}");
    }

    /// <summary>Services only when the socket says something arrived: a wait that never woke would time out here.</summary>
    private static async Task ServiceUntil(TestClient sleeper, Func<bool> condition)
    {
        using var deadline = new CancellationTokenSource(Wait.Timeout);
        while (true)
        {
            sleeper.Client.Service();
            if (condition())
                return;
            await sleeper.Client.WaitForDataAsync(deadline.Token);
        }
    }
}
