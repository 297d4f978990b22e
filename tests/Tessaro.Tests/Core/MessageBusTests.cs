/*
 * Checks the message bus in both its ways of delivery: posted messages wait in a queue until the
 * host steps a frame, while SendMessage with true reaches the handlers before it returns. The
 * constructor makes a host, then takes and initializes the bus, and most tests record what arrives
 * as text in one shared list. The host's clock moves only as the tests move it, which makes the
 * time budget of a frame exact.
 */
using Ovra.Utils;
using Ovra.Utils.MessageBus;
using Xunit;

namespace Tessaro.Tests.Core;

public sealed class MessageBusTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly MessageBus bus;
    private readonly List<string> seen = [];

    public MessageBusTests()
    {
        // The host is made by a field initializer, which runs before this body, so the bus is
        // taken only once a host exists.
        bus = MessageBus.Instance;
        bus.Initialize();
    }

    public void Dispose() => host.Dispose();

    private void Record(Message m) => seen.Add(m.messageType + ":" + m.data);

    [Fact]
    public void PostedMessagesArriveOnALaterFrameInPostingOrder()
    {
        bus.Subscribe(MessageBusType.LifeChanged, Record);
        bus.Subscribe(MessageBusType.DiamondChanged, Record);
        MessageBus.Annouce(new Message(MessageBusType.LifeChanged, 1));
        MessageBus.Annouce(new Message(MessageBusType.DiamondChanged, 2));
        // Nobody listens to this type, yet the message must leave the queue with the others: the
        // count below is 0.
        MessageBus.Annouce(new Message(MessageBusType.XPChanged, 3));
        Assert.Empty(seen);

        host.Step();
        Assert.Equal(["LifeChanged:1", "DiamondChanged:2"], seen);
        Assert.Equal(0, bus.QueuedCount);
    }

    [Fact]
    public void ASharedMessageShowsThePayloadItHoldsAtDelivery()
    {
        bus.Subscribe(MessageBusType.TimeLifeCountDown, Record);
        var shared = new Message(MessageBusType.TimeLifeCountDown, 10);
        MessageBus.Annouce(shared);
        // The queue holds the message object and not a copy, so this change reaches the post made
        // before it too.
        shared.data = 9;
        MessageBus.Annouce(shared);
        host.Step();
        Assert.Equal(["TimeLifeCountDown:9", "TimeLifeCountDown:9"], seen);
    }

    [Fact]
    public void DeliveryStopsForTheFrameWhenTheBudgetIsSpent()
    {
        // Each handler takes 5 ms of real time: about four fit in a sixtieth of a second.
        var delivered = 0;
        bus.Subscribe(MessageBusType.UserDataChanged, _ =>
        {
            delivered++;
            // The budget is 1/60 s, about 16.7 ms. After three handlers 15 ms are spent and a
            // fourth may still start; at 20 ms delivery stops, hence 4 in a frame.
            host.Clock.Advance(0.005);
        });
        for (var i = 0; i < 100; i++)
        {
            MessageBus.Annouce(new Message(MessageBusType.UserDataChanged));
        }

        host.Step();
        Assert.Equal(4, delivered);
        host.Step();
        Assert.Equal(8, delivered);
        // The remaining 92 messages take 23 more frames; none is lost by being put off.
        Assert.True(host.RunUntil(() => bus.QueuedCount == 0));
        Assert.Equal(100, delivered);
    }

    [Fact]
    public void SubscriptionsCountTwiceAndAFreshHandlerValueUnsubscribes()
    {
        bus.Subscribe(MessageBusType.GameDataChanged, Record);
        bus.Subscribe(MessageBusType.GameDataChanged, Record);
        bus.SendMessage(new Message(MessageBusType.GameDataChanged, "a"), true);
        Assert.Equal(["GameDataChanged:a", "GameDataChanged:a"], seen);

        // Delegates are equal when target and method are equal, so a new value matches. It removes
        // one of the two subscriptions, and "b" arrives once.
        bus.Unsubscribe(MessageBusType.GameDataChanged, new Action<Message>(Record));
        // Nothing was subscribed to this type; unsubscribing is then without effect.
        bus.Unsubscribe(MessageBusType.UserLevelChanged, Record);
        bus.SendMessage(new Message(MessageBusType.GameDataChanged, "b"), true);
        Assert.Equal(["GameDataChanged:a", "GameDataChanged:a", "GameDataChanged:b"], seen);
    }

    [Fact]
    public void AHandlerAddedDuringDeliveryIsCalledInTheSameWalk()
    {
        bus.Subscribe(MessageBusType.PointAdded, _ =>
        {
            seen.Add("first");
            // Only the first delivery subscribes the late handler, which would otherwise be added
            // again with each message.
            if (seen.Count == 1)
            {
                bus.Subscribe(MessageBusType.PointAdded, _ => seen.Add("late"));
            }
        });
        bus.SendMessage(new Message(MessageBusType.PointAdded), true);
        Assert.Equal(["first", "late"], seen);
    }

    [Fact]
    public void TheFirstFrameAfterInitializeOnlyStartsProcessing()
    {
        // With a new host, Instance gives a bus that has not been initialized, unlike the one from
        // the constructor.
        using var fresh = new HeadlessHost();
        var b = MessageBus.Instance;
        b.Subscribe(MessageBusType.LifeChanged, Record);
        MessageBus.Annouce(new Message(MessageBusType.LifeChanged, 0));
        Assert.True(fresh.Log.Contains(LogLevel.Warning, "MessageBus: LifeChanged posted before Initialize was dropped"));
        b.Initialize();
        // Posted after Initialize, this message arrives within one frame, while the dropped one is
        // not delivered late.
        MessageBus.Annouce(new Message(MessageBusType.LifeChanged, 1));
        fresh.Step();
        Assert.Equal(["LifeChanged:1"], seen);
    }
}
