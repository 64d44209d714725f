namespace Platform.UI;

/// <summary>Sends one kind of UI event to one receiver.</summary>
public delegate void UIEventFunction<in T>(T handler, UIEventData eventData);
