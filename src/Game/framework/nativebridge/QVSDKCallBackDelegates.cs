/*
 * Fixes the argument lists with which QVSDKCallBackHelper hands parsed native messages to game
 * code. Flags stay int because the helper passes on the parsed number unchanged, and 0 also stands
 * for a field that was not a readable number. The helper replaces a null message by empty text, so
 * strings from it are never null.
 */
namespace Pondrel.Game.Framework;

// Result delegates of the native SDK's messages, shared by the callback helper and its subscribers.
public delegate void delpurchaseCustomCallBack(string purchaseid, int ifpurchase_success, string customData, string orderid, int isRestore);
public delegate void delpurchaseTimeoutCallBack(string purchaseid);
/// <summary>
/// The price stays text exactly as sent, since the helper parses only the last field as a number.
/// </summary>
public delegate void delgetProductPriceCallBack(string ret_purchaseid, string currencyshortname, string productprice, int ifgetproduct_success);
public delegate void delBannerShowCallBack();
public delegate void delBannerFailedCallBack();
public delegate void delBannerClickCallBack();
public delegate void delshowAdCallBack();
public delegate void delcloseAdCallBack();
public delegate void delclickAdCallBack();
public delegate void delfinshRewardedVedioCallBack(string vediotag);
public delegate void delnotfinshRewardedVedioCallBack(string vediotag);
public delegate void delFacebookLoginSuccessCallBack();
public delegate void delFacebookLoginFailedCallBack();
public delegate void delFacebookGetFriendsImageSuccessCallBack(string filePath);
public delegate void delFacebookGetFriendsImageFailedCallBack();
public delegate void delGoogleLoginSuccessCallBack();
public delegate void delGoogleLoginFailedCallBack();
public delegate void delAppleLoginSuccessCallBack();
public delegate void delAppleLoginFailedCallBack();
public delegate void delFireBaseDownloadFileSuccessCallBack();
public delegate void delFireBaseGetMetaDataSuccessCallBack(string data);
public delegate void delFireBaseGetMetaDataFailedCallBack();
/// <summary>
/// From "1#p#v" come 1, "p" and "v"; from "1" alone come 1 and two empty strings.
/// </summary>
public delegate void delShowGDPRDialogCallBack(int shouldshow, string privacyUrl, string vendorUrl);
public delegate void delUseRedeemCallback(string jsonData);
public delegate void delOnNewIntentCallback(string data);
