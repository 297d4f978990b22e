using System.Collections;

namespace Ovra.Utils.MessageBus;

/// <summary>
/// The application's publish/subscribe hub. Posted messages are queued and delivered in posting order on later
/// frames, within a real-time budget per frame, so a burst of changes never stalls a frame.
/// </summary>
public sealed class MessageBus : MonoSingleton<MessageBus>
{
    /// <summary>Per-frame delivery budget in seconds of real time.</summary>
    public float MAX_FRAME_TIME = 0.016666668f;

    private readonly Dictionary<MessageBusType, List<Action<Message>>?> listeners = new(50);
    private RoutineScheduler? timer;
    private Queue<Message>? normalMSGs;
    private float lastBreakTime;

    public bool IsInitialized => normalMSGs is not null;

    /// <summary>Messages waiting for delivery.</summary>
    public int QueuedCount => normalMSGs?.Count ?? 0;

    public static void Annouce(Message message) => Instance.SendMessage(message, false);

    public static void AnnouceHighPriorityMessage(Message message) => Instance.SendMessage(message, true);

    public void Initialize()
    {
        if (normalMSGs is not null)
        {
            return;
        }

        normalMSGs = new Queue<Message>(25);
        timer = Runtime.CreateScheduler();
        timer.Run(ProcessMessage(), RoutineSegment.EveryFrame, this);
    }

    public void Subscribe(MessageBusType type, Action<Message> handler)
    {
        if (!listeners.TryGetValue(type, out var list) || list is null)
        {
            list = new List<Action<Message>>(20);
            listeners[type] = list;
        }

        list.Add(handler);
    }

    public void Unsubscribe(MessageBusType type, Action<Message> handler)
    {
        // Delegates of the same receiver and method compare equal, so a freshly made handler removes the old one.
        if (listeners.TryGetValue(type, out var list) && list is not null)
        {
            list.Remove(handler);
        }
    }

    public void SendMessage(Message message, bool immidiately)
    {
        if (immidiately)
        {
            DispatchMessage(message);
            return;
        }

        if (normalMSGs is null)
        {
            Runtime.Log.Warning("MessageBus: " + message.messageType.ToString() + " posted before Initialize was dropped");
            return;
        }

        normalMSGs.Enqueue(message);
    }

    internal void DispatchMessage(Message message)
    {
        if (!listeners.TryGetValue(message.messageType, out var list) || list is null)
        {
            return;
        }

        // The length is read again at every step: a handler subscribed during the walk is called in it.
        for (var i = 0; i < list.Count; i++)
        {
            list[i]?.Invoke(message);
        }
    }

    private IEnumerator ProcessMessage()
    {
        yield return null;
        var clock = Runtime.Clock;
        while (true)
        {
            lastBreakTime = (float)clock.RealtimeSinceStartup;
            var queue = normalMSGs!;
            while (queue.Count > 0)
            {
                if ((float)clock.RealtimeSinceStartup - lastBreakTime >= MAX_FRAME_TIME)
                {
                    break;
                }

                DispatchMessage(queue.Dequeue());
            }

            yield return null;
        }
    }
}
