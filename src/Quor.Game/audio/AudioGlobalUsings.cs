// Every caller names the option of a sound request simply as EventOption.
global using EventOption = QuorCasual.Audio.MasterSoundManager.EventOption;
