namespace Korvane.Game.Monetization;

/// <summary>What a rewarded video pays when it goes to the reward handler.</summary>
public enum RewardType { WelcomeGift = 0, Coins = 1, DoubleCoins = 2, Resume = 3, WatchVideoAgain = 4 }
