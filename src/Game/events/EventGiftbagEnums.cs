using Pondrel.Game.Events;
using Pondrel.Game.Framework;

namespace Pondrel.Game.EventGiftbag;

/// <summary>A bag's kind; only <see cref="figt_1"/> is run.</summary>
public enum GiftType { NULL = 0, figt_1 = 1 }

/// <summary>A step's kind: taken for free, bought in the store or paid with a rewarded video.</summary>
public enum GiftPagType { NULL = 0, Free = 1, buy = 2, video = 3 }

/// <summary>What one item of a step grants.</summary>
public enum RewardType { coin = 0, hint = 1, back = 2, shuffle = 3, atlas = 4, BackGround = 5 }

/// <summary>A bag text's language, numbered as the player's language setting.</summary>
public enum LanguageType { NULL = 0, DE = 1, EN = 2, ES = 3, FR = 4, JP = 5, KO = 6, PO = 7, CN = 8 }
