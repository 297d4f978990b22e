namespace Ovra.Utils.MessageBus;

/// <summary>One announcement. Frequent senders keep one and post it again; a handler sees the payload it holds at delivery.</summary>
public class Message
{
    public MessageBusType messageType;
    public object? data;

    public Message()
    {
    }

    public Message(MessageBusType messageType)
    {
        this.messageType = messageType;
    }

    public Message(MessageBusType messageType, object? data)
    {
        this.messageType = messageType;
        this.data = data;
    }
}
