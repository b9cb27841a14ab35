namespace Roamtown.Game.Quests;

/// <summary>What completes a chain step, and which of its fields the event is compared with.</summary>
public enum StepType
{
    TalkTo = 0,
    Deliver = 1,
    Pickup = 2,
    Place = 3,
    Gate = 4,
    Trigger = 5,
}

/// <summary>A chain quest described as data: its id, its refund rule and its steps in order.</summary>
public sealed class ChainPreset
{
    public string questId = "";
    public bool refundIfNotCompleted = true;
    public Step[] steps = [];

    public sealed class Step
    {
        public string id = "";
        public StepType type;
        public string npcId = "";
        public string itemId = "";
        public string placePointId = "";
        public string gateId = "";
        public string onAcquireEvent = "";
        public string onPlaceEvent = "";
        public string onCompleteEvent = "";
    }
}
